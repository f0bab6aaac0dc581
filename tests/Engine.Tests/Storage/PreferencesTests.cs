using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Storage;

namespace Engine.Tests.Storage;

[Collection(ProcessWide.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempDirectory directory = new();

    public void Dispose() => directory.Dispose();

    private Player PlayerIn(params string[] dataPath) =>
        new(new ManualClock(), new ApplicationFacts { PersistentDataPath = Path.Combine([directory.Path, .. dataPath]) });

    [Fact]
    public void OpensPreferencesDbInThePersistentDataDirectoryOnFirstUse()
    {
        using var player = PlayerIn("data", "nested");
        Assert.False(Directory.Exists(Application.PersistentDataPath));

        Preferences.SetString("volume", "0.5");

        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "preferences.db")));
    }

    [Fact]
    public void ValuesSurviveThePlayerAndAreReadByTheNextOneInTheSameDirectory()
    {
        using (PlayerIn("data"))
        {
            Preferences.SetString("player", "Zoë");
            Preferences.SetString("gone", "x");
            Preferences.DeleteKey("gone");
        }

        using var next = PlayerIn("data");
        Assert.Equal("Zoë", Preferences.GetString("player"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.False(Preferences.TryGetString("gone", out _));
    }

    [Fact]
    public void EachPlayerOpensTheStoreOfItsOwnDirectoryAndClosesItWhenDisposed()
    {
        using (PlayerIn("first")) Preferences.SetString("where", "first");
        // Closed with its player: the directory can go.
        Directory.Delete(Path.Combine(directory.Path, "first"), recursive: true);

        using var other = PlayerIn("other");
        Assert.Null(Preferences.GetString("where"));
    }
}
