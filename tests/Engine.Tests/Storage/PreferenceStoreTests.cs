/*
 * Exercises PreferenceStore against real database files. xUnit builds a new instance of the class
 * for each test, so a test works in its own TempDirectory, which Dispose releases afterwards. The
 * tests on persistence write through one store and read through a second one on the same path, so
 * the value has to come from the file and not from the first object's memory.
 */
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public void ValuesSurviveACloseAndReopen()
    {
        var path = directory.File("prefs.db");
        using (var store = new PreferenceStore(path))
        {
            store.SetString("name", "first");
            // Writing the same key again must replace the value, so the reopened store is expected
            // to give "second".
            store.SetString("name", "second");
            store.SetString("empty", "");
        }

        using var reopened = new PreferenceStore(path);
        Assert.Equal("second", reopened.GetString("name"));
        // A stored empty string counts as present: TryGetString returns true for it, whereas an
        // absent key gives false with the same "" in the out value.
        Assert.True(reopened.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
    }

    [Fact]
    public void AWriteIsCommittedWhenTheCallReturns()
    {
        var path = directory.File("prefs.db");
        using var writer = new PreferenceStore(path);
        writer.SetString("score", "42");

        // A second connection sees only committed data.
        using var reader = new PreferenceStore(path);
        Assert.Equal("42", reader.GetString("score"));
        writer.DeleteKey("score");
        Assert.False(reader.HasKey("score"));
    }

    [Fact]
    public void TheFileUsesAWriteAheadLog()
    {
        var path = directory.File("prefs.db");
        using (var store = new PreferenceStore(path)) store.SetString("k", "v");

        // WAL mode is recorded in the database file, so a plain connection opened after the store
        // has closed can still read it. Without pooling, disposing the connection really closes
        // the file, and no handle lingers in the directory when the test cleans up.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Fact]
    public void AbsentKeysReadAsNothingAndDeletingThemIsNoError()
    {
        using var store = new PreferenceStore(directory.File("prefs.db"));

        Assert.Null(store.GetString("missing"));
        Assert.False(store.TryGetString("missing", out var value));
        Assert.Equal("", value);
        Assert.False(store.HasKey("missing"));
        store.DeleteKey("missing");
    }

    [Fact]
    public void DeleteRemovesOnlyThatKey()
    {
        using var store = new PreferenceStore(directory.File("prefs.db"));
        store.SetString("a", "1");
        store.SetString("b", "2");

        store.DeleteKey("a");

        Assert.False(store.HasKey("a"));
        Assert.Equal("2", store.GetString("b"));
    }

    /// <summary>
    /// The rows cover non-Latin scripts, a surrogate pair, an embedded NUL that would cut a value
    /// handled as a C string, and quotes that would break SQL built by joining strings.
    /// </summary>
    [Theory]
    [InlineData("ключ", "значение")]
    [InlineData("键", "加入的回调函数类型不一致")]
    [InlineData("emoji 😀", "a\u0000b 😀 \uFFFD")]
    [InlineData("quote'; DROP TABLE preferences; --", "value with 'quotes' and \"double\"")]
    public void KeysAndValuesKeepEveryCharacter(string key, string value)
    {
        var path = directory.File("prefs.db");
        using (var store = new PreferenceStore(path)) store.SetString(key, value);

        using var reopened = new PreferenceStore(path);
        Assert.Equal(value, reopened.GetString(key));
    }

    [Fact]
    public void KeysAreExact()
    {
        using var store = new PreferenceStore(directory.File("prefs.db"));
        // Lookup is by exact text: neither a different case nor a trailing space finds this entry.
        store.SetString("Key", "upper");

        Assert.False(store.HasKey("key"));
        Assert.False(store.HasKey("Key "));
        Assert.Equal("upper", store.GetString("Key"));
    }

    [Fact]
    public void ALargeValueRoundTrips()
    {
        var path = directory.File("prefs.db");
        // 13 characters repeated 100,000 times make 1,300,000 characters, or 1,600,000 bytes in
        // UTF-8, since the three Cyrillic letters take two bytes apiece.
        var value = string.Concat(Enumerable.Repeat("0123456789абв", 100_000));
        using (var store = new PreferenceStore(path)) store.SetString("big", value);

        using var reopened = new PreferenceStore(path);
        Assert.Equal(value, reopened.GetString("big"));
    }
}
