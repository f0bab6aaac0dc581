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
}
