using Engine.App;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// A string-to-string store in one SQLite file. Every write is its own transaction, committed to disk
/// (write-ahead log, full sync) before the call returns, so a crash never loses or tears a value.
/// A write the disk refuses (full, failing) never throws: the value is kept, reads return it, and it
/// is written with the next write and every <see cref="RetryInterval"/> until it lands; one warning
/// line says so, and one line when the store is written again.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>How often values the disk refused are tried again while no other write comes.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly string path;
    private readonly TimeSpan retryInterval;
    private readonly Dictionary<string, string?> unwritten = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private Timer? retry;
    private bool disposed;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file if it does not exist. A file that is
    /// no database or fails its integrity check raises a <see cref="SqliteException"/>.
    /// </summary>
    public PreferenceStore(string path)
        : this(path, RetryInterval)
    {
    }

    internal PreferenceStore(string path, TimeSpan retryInterval)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = path;
        this.retryInterval = retryInterval;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Closing the store must release the file, not park it in a pool.
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            CheckIntegrity();
            Execute("PRAGMA journal_mode = WAL;");
            Execute("PRAGMA synchronous = FULL;");
            Execute("CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;");
            select = Prepare("SELECT value FROM preferences WHERE key = $key;", withValue: false);
            upsert = Prepare("INSERT INTO preferences (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;", withValue: true);
            delete = Prepare("DELETE FROM preferences WHERE key = $key;", withValue: false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The value stored under <paramref name="key"/>, or null when there is none.</summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (unwritten.TryGetValue(key, out var waiting)) return waiting;
            select.Parameters[0].Value = key;
            return select.ExecuteScalar() as string;
        }
    }

    /// <summary>Looks up <paramref name="key"/>; false when no value is stored under it.</summary>
    public bool TryGetString(string key, out string value)
    {
        var stored = GetString(key);
        value = stored ?? string.Empty;
        return stored is not null;
    }

    /// <summary>Whether values the disk refused are waiting to be written.</summary>
    public bool HasUnwrittenValues
    {
        get
        {
            lock (gate) return unwritten.Count > 0;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value; durable on return unless the disk refuses it (then kept and retried).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            unwritten[key] = value;
            WriteUnwritten();
        }
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => GetString(key) is not null;

    /// <summary>Removes the value under <paramref name="key"/>; an absent key is no error.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            unwritten[key] = null;
            WriteUnwritten();
        }
    }

    /// <summary>Closes the file after a last try at values still unwritten; written values are already on disk.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            WriteUnwritten();
            if (unwritten.Count > 0) Log.Error($"The preference store {path} closes with {unwritten.Count} values the disk still refuses; they are lost.");
            disposed = true;
            retry?.Dispose();
            select.Dispose();
            upsert.Dispose();
            delete.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>Writes every waiting value in one transaction; when the disk refuses, keeps them and has the timer try again.</summary>
    private void WriteUnwritten()
    {
        if (unwritten.Count == 0 || disposed) return;
        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                foreach (var (key, value) in unwritten)
                {
                    var command = value is null ? delete : upsert;
                    command.Transaction = transaction;
                    command.Parameters[0].Value = key;
                    if (value is not null) command.Parameters[1].Value = value;
                    command.ExecuteNonQuery();
                }
                transaction.Commit();
            }
        }
        catch (SqliteException e)
        {
            if (retry is null)
            {
                Log.Warning($"The preference store {path} cannot be written ({e.Message}); {unwritten.Count} values are kept and written as soon as it can be, tried every {retryInterval.TotalSeconds:0.###} s.");
                retry = new Timer(_ => RetryWrite(), null, retryInterval, retryInterval);
            }
            return;
        }
        finally
        {
            upsert.Transaction = null;
            delete.Transaction = null;
        }
        var waited = unwritten.Count;
        unwritten.Clear();
        if (retry is null) return;
        retry.Dispose();
        retry = null;
        Log.Info($"The preference store {path} is written again; the values that waited are on disk ({waited}).");
    }

    private void RetryWrite()
    {
        lock (gate) WriteUnwritten();
    }

    /// <summary>Fails with SQLite's "corrupt" error when the file is not whole, so damage shows at open, not at some later read.</summary>
    private void CheckIntegrity()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        var result = command.ExecuteScalar() as string;
        if (result != "ok") throw new SqliteException($"The preference store fails its integrity check: {result}", raw.SQLITE_CORRUPT);
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, bool withValue)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        if (withValue) command.Parameters.Add("$value", SqliteType.Text);
        command.Prepare();
        return command;
    }
}
