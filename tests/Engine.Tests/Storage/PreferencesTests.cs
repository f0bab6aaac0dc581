using Engine.App;
using Engine.Storage;

namespace Engine.Tests.Storage;

[Collection(ProcessWide.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly string originalDataPath = Application.PersistentDataPath;
    private readonly TempDirectory directory = new();

    public PreferencesTests()
    {
        Preferences.Close();
        Application.PersistentDataPath = Path.Combine(directory.Path, "data", "nested");
    }

    public void Dispose()
    {
        Preferences.Close();
        Application.PersistentDataPath = originalDataPath;
        directory.Dispose();
    }

    [Fact]
    public void OpensPreferencesDbInThePersistentDataDirectoryOnFirstUse()
    {
        Preferences.SetString("volume", "0.5");

        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "preferences.db")));
    }

    [Fact]
    public void ValuesSurviveCloseAndReopen()
    {
        Preferences.SetString("player", "Zoë");
        Preferences.SetString("gone", "x");
        Preferences.DeleteKey("gone");

        Preferences.Close();

        Assert.Equal("Zoë", Preferences.GetString("player"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.False(Preferences.TryGetString("gone", out _));
    }

    [Fact]
    public void ReopensInTheCurrentDirectoryAfterClose()
    {
        Preferences.SetString("where", "first");
        Preferences.Close();
        Application.PersistentDataPath = Path.Combine(directory.Path, "other");

        Assert.Null(Preferences.GetString("where"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("bad header")]
    public void ADamagedStoreIsMovedAside_SaidInAnErrorLine_AndAFreshOneStarts(string damage)
    {
        var path = Path.Combine(Application.PersistentDataPath, Preferences.FileName);
        for (var i = 0; i < 400; i++) Preferences.SetString($"key{i}", new string('v', 200));
        Preferences.Close();
        Damage(path, damage);
        var damaged = File.ReadAllBytes(path);
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Log.MessageLogged += Listen;
        try
        {
            Assert.Null(Preferences.GetString("key1"));
            Preferences.SetString("after", "fresh");
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        var aside = Assert.Single(Directory.GetFiles(Application.PersistentDataPath, "preferences.db.corrupt*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var error = Assert.Single(errors);
        Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);
        Preferences.Close();
        Assert.Equal("fresh", Preferences.GetString("after"));
    }

    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "random bytes":
                Random.Shared.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            default:
                "Not a database!\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
                break;
        }
    }
}
