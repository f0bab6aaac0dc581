using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// A string-to-string store in one SQLite file. Every write is its own transaction, committed to disk
/// (write-ahead log, full sync) before the call returns, so a crash never loses or tears a value.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file if it does not exist. A file that is
    /// no database or fails its integrity check raises a <see cref="SqliteException"/>.
    /// </summary>
    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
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

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value; durable on return.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = value;
            upsert.ExecuteNonQuery();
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
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
        }
    }

    /// <summary>Closes the file; written values are already on disk.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            select.Dispose();
            upsert.Dispose();
            delete.Dispose();
            connection.Dispose();
        }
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
