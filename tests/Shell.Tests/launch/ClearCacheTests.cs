using Engine.App;

namespace Shell.Tests.launch;

[Collection(ProcessWide.Name)]
public sealed class ClearCacheTests : IDisposable
{
    private readonly string persistentDataPath = Application.PersistentDataPath;
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-clearcache-").FullName;

    public ClearCacheTests() => Application.PersistentDataPath = root;

    public void Dispose()
    {
        Application.PersistentDataPath = persistentDataPath;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void DeletesTheCacheDirectoryWithEverythingInIt()
    {
        var cache = Path.Combine(root, "dcache");
        Directory.CreateDirectory(Path.Combine(cache, "lua", "deep"));
        File.WriteAllText(Path.Combine(cache, "info.txt"), "{}");
        File.WriteAllText(Path.Combine(cache, "lua", "deep", "game.dat"), "x");
        File.WriteAllText(Path.Combine(root, "keep.txt"), "outside the cache");

        Preload.ClearCache();

        Assert.False(Directory.Exists(cache));
        Assert.True(File.Exists(Path.Combine(root, "keep.txt")));
    }

    [Fact]
    public void DoesNothingWithoutACacheDirectory()
    {
        File.WriteAllText(Path.Combine(root, "dcache.txt"), "not the cache");

        Preload.ClearCache();

        Assert.Equal([Path.Combine(root, "dcache.txt")], Directory.GetFileSystemEntries(root));
    }
}
