/*
 * Checks that CacheObstacles.Clear removes whatever keeps a file from being placed at a path below
 * the cache folder, and nothing else. Each test lays out its own temporary cache, calls Clear with
 * the cache root and the target path, expects true, and then inspects the disk.
 */
using Zandrel.Launch.Cache;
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

        Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, "a", "b")));

        // The folder stands at the target path itself, so it goes with its contents, while its
        // parent "a" is a proper part of the path and stays.
        Assert.False(Directory.Exists(Path.Combine(cache, "a", "b")));
        Assert.True(Directory.Exists(Path.Combine(cache, "a")));
    }

    [Fact]
    public void A_file_where_a_directory_of_the_path_goes_is_removed()
    {
        File.WriteAllText(Path.Combine(cache, "a"), "stale");

        // "a" has to be a folder for "a/b/c.bin", so the file of that name is the obstacle.
        Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, "a", "b", "c.bin")));

        Assert.False(File.Exists(Path.Combine(cache, "a")));
    }

    [Fact]
    public void Nothing_in_the_way_leaves_everything_as_it_was()
    {
        File.WriteAllText(Path.Combine(cache, "keep.bin"), "k");
        Directory.CreateDirectory(Path.Combine(cache, "d"));

        Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, "d", "new.bin")));

        Assert.True(File.Exists(Path.Combine(cache, "keep.bin")));
        Assert.True(Directory.Exists(Path.Combine(cache, "d")));
    }

    [Theory]
    [InlineData("sub", "sub/file.bin")]
    [InlineData("a/sub", "a/sub/b/file.bin")]
    [InlineData("file.bin", "file.bin")]
    public void A_link_on_the_way_is_removed_and_what_it_points_to_is_left_alone(string link, string target)
    {
        // Lies outside the cache, so Dispose does not cover it and the finally block deletes it.
        var elsewhere = Directory.CreateTempSubdirectory("zandrel-elsewhere-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(elsewhere, "file.bin"), "outside");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(cache, link))!);
            // Equal names mean that the link stands at the target itself and so must be a file
            // link; otherwise it replaces a folder on the way.
            if (link == target) File.CreateSymbolicLink(Path.Combine(cache, link), Path.Combine(elsewhere, "file.bin"));
            else Directory.CreateSymbolicLink(Path.Combine(cache, link), elsewhere);

            Assert.True(CacheObstacles.Clear(cache, Path.Combine(cache, target)));

            Assert.Null(new FileInfo(Path.Combine(cache, link)).LinkTarget);
            Assert.False(Path.Exists(Path.Combine(cache, link)));
            // Clear must delete the link without descending through it, or this file would be
            // lost.
            Assert.Equal("outside", File.ReadAllText(Path.Combine(elsewhere, "file.bin")));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }
}
