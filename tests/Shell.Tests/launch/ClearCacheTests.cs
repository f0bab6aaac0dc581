/*
 * Checks that Preload.ClearCache deletes the dcache directory below the persistent data path and
 * leaves its neighbours alone.
 */
namespace Shell.Tests.launch;

public sealed class ClearCacheTests : PlayerTest
{
    private readonly string root;

    /// <summary>
    /// The tests write directly below the root, so it has to exist first.
    /// </summary>
    public ClearCacheTests() => root = Directory.CreateDirectory(Facts.PersistentDataPath).FullName;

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

        // The exact listing shows that dcache.txt, which shares the prefix, survived and that no
        // dcache directory was created.
        Assert.Equal([Path.Combine(root, "dcache.txt")], Directory.GetFileSystemEntries(root));
    }
}
