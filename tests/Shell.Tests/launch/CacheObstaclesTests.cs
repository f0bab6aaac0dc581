/*
 * Checks that CacheObstacles.Clear frees a file path below the cache from whatever stands in its
 * way, using a temporary directory that each test gets anew and deletes at the end.
 */
namespace Shell.Tests.launch;

public sealed class CacheObstaclesTests : IDisposable
{
    private readonly string cache = Directory.CreateTempSubdirectory("zandrel-obstacles-").FullName;

    public void Dispose() => Directory.Delete(cache, recursive: true);

    [Fact]
    public void A_directory_at_the_file_path_is_removed_with_what_it_holds()
    {
        Directory.CreateDirectory(Path.Combine(cache, "a", "b", "c"));
        File.WriteAllText(Path.Combine(cache, "a", "b", "c", "old.bin"), "x");

        // The path is meant for a file, so the whole tree at b goes, while its parent a stays.
        Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, "a", "b")));

        Assert.False(Directory.Exists(Path.Combine(cache, "a", "b")));
        Assert.True(Directory.Exists(Path.Combine(cache, "a")));
    }

    [Fact]
    public void A_file_where_a_directory_of_the_path_goes_is_removed()
    {
        File.WriteAllText(Path.Combine(cache, "a"), "stale");

        // Here a must be a directory for a/b/c.bin, so the file of that name is the obstacle.
        Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, "a", "b", "c.bin")));

        Assert.False(File.Exists(Path.Combine(cache, "a")));
    }

    [Fact]
    public void Nothing_in_the_way_leaves_everything_as_it_was()
    {
        File.WriteAllText(Path.Combine(cache, "keep.bin"), "k");
        Directory.CreateDirectory(Path.Combine(cache, "d"));

        // True means that the path is free, even when nothing had to be removed.
        Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, "d", "new.bin")));

        Assert.True(File.Exists(Path.Combine(cache, "keep.bin")));
        Assert.True(Directory.Exists(Path.Combine(cache, "d")));
    }
}
