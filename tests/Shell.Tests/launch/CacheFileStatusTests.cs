/*
 * Compares what CacheFileStatus.Look reports for a name with what FileInfo says of the same path.
 * The constructor builds a new tree for each test case, with a cache folder, a sibling folder and
 * a file beside them, tied together by symbolic links, and Dispose deletes it. AsThePathShowsIt
 * works out the expected answer independently: a refused name or a missing file gives null,
 * anything else a CachedFile. Other tests count the looks that went through the path, change a
 * file between two looks and open a folder that does not exist.
 */
using Zandrel.Launch.Cache;

namespace Shell.Tests.launch;

/// <summary>The cache check's look at a file agrees with what <see cref="FileInfo"/> says of its path, whichever way it was taken.</summary>
public sealed class CacheFileStatusTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-file-status-").FullName;
    private readonly string cache;
    private readonly string elsewhere;

    public CacheFileStatusTests()
    {
        cache = Directory.CreateDirectory(Path.Combine(root, "dcache")).FullName;
        elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
        Write("game.dat", 10);
        Write("ui/atlas.ab", 300);
        Write("ui/deep/er/level.ab", 4097);
        Write(".hidden", 1);
        Write("ünï/çødé.bin", 7);
        Write("spaced name.bin", 2);
        // An empty file still exists, so the expected answer is a CachedFile and not null.
        Write("plain", 0);
        // Lets "ui/file-not-folder/x.bin" pass through a regular file, which must read as an
        // absent name and not as an error.
        File.WriteAllText(Path.Combine(cache, "ui", "file-not-folder"), "x");
        Directory.CreateDirectory(Path.Combine(cache, "folder.bin"));
        File.WriteAllBytes(Path.Combine(elsewhere, "target.bin"), new byte[33]);
        // This file really exists, so a null for "../outside.bin" proves that the name was refused
        // and not merely that nothing was found.
        File.WriteAllBytes(Path.Combine(root, "outside.bin"), new byte[5]);
        File.CreateSymbolicLink(Path.Combine(cache, "link.bin"), Path.Combine(elsewhere, "target.bin"));
        File.CreateSymbolicLink(Path.Combine(cache, "dangling.bin"), Path.Combine(elsewhere, "gone.bin"));
        // "linked/target.bin" has no ".." in it, so it counts as an ordinary name although the
        // file lies outside the cache folder.
        Directory.CreateSymbolicLink(Path.Combine(cache, "linked"), elsewhere);
        // Older than the file system's clock: whole seconds and a fraction, as a copied or unpacked file keeps them.
        File.SetLastWriteTimeUtc(Path.Combine(cache, "ui", "atlas.ab"), new DateTime(2020, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("game.dat")]
    [InlineData("ui/atlas.ab")]
    [InlineData("ui/deep/er/level.ab")]
    [InlineData(".hidden")]
    [InlineData("ünï/çødé.bin")]
    [InlineData("spaced name.bin")]
    [InlineData("plain")]
    [InlineData("missing.bin")]
    [InlineData("nofolder/missing.bin")]
    [InlineData("ui/file-not-folder/x.bin")]
    [InlineData("folder.bin")]
    [InlineData("link.bin")]
    [InlineData("dangling.bin")]
    [InlineData("linked/target.bin")]
    [InlineData("linked")]
    [InlineData("./game.dat")]
    [InlineData("ui//atlas.ab")]
    [InlineData("ui/./atlas.ab")]
    [InlineData("ui/../game.dat")]
    [InlineData("../outside.bin")]
    [InlineData("dcache/../../outside.bin")]
    [InlineData("/etc/hostname")]
    [InlineData("ui\\atlas.ab")]
    [InlineData("game.dat.")]
    [InlineData("a\0b")]
    [InlineData("")]
    public void Each_name_is_seen_as_its_path_shows_it(string name)
    {
        using var status = CacheFileStatus.Open(cache);

        Assert.Equal(AsThePathShowsIt(name), status.Look(name));
    }

    /// <summary>
    /// The first number is how many of the names need the slower path look on Linux. None of the
    /// eight in the first case do, even the file reached through a linked folder; all five in the
    /// second do: a folder, a link, a "./" prefix, a backslash and a "..".
    /// </summary>
    [Theory]
    [InlineData(0, "game.dat", "ui/deep/er/level.ab", ".hidden", "ünï/çødé.bin", "missing.bin", "nofolder/missing.bin", "ui/file-not-folder/x.bin", "linked/target.bin")]
    [InlineData(5, "folder.bin", "link.bin", "./game.dat", "ui\\atlas.ab", "../outside.bin")]
    public void On_Linux_regular_files_and_absent_names_are_told_by_one_call_and_anything_else_through_the_path(int byPath, params string[] names)
    {
        using var status = CacheFileStatus.Open(cache);

        foreach (var name in names) status.Look(name);

        // Elsewhere each look goes through the path, so the first case expects 8 instead of 0.
        Assert.Equal(OperatingSystem.IsLinux() ? byPath : names.Length, status.LooksByPath);
    }

    [Fact]
    public void A_file_changed_after_it_was_looked_at_shows_its_new_size_and_time()
    {
        using var status = CacheFileStatus.Open(cache);
        var before = status.Look("ui/atlas.ab");
        // The size goes from 300 to 301 and the write time from 2020 to now. Both looks use the
        // same open status, so an answer remembered from the first would fail here.
        File.WriteAllBytes(Path.Combine(cache, "ui", "atlas.ab"), new byte[301]);

        var after = status.Look("ui/atlas.ab");

        Assert.NotEqual(before, after);
        Assert.Equal(CachedFile.Of(new FileInfo(Path.Combine(cache, "ui", "atlas.ab"))), after);
    }

    [Fact]
    public void A_cache_directory_that_is_not_there_holds_no_file()
    {
        // Opening a missing folder must not throw; the absence shows up as null from Look.
        using var status = CacheFileStatus.Open(Path.Combine(root, "never-made"));

        Assert.Null(status.Look("game.dat"));
    }

    // What the check saw of a file before it looked at many at once: the full check of the name, then FileInfo.
    private CachedFile? AsThePathShowsIt(string name)
    {
        // These names are refused before a path is built. FileInfo throws on a NUL, Path.Combine
        // drops the cache folder when the name starts with a slash, and an empty name would mean
        // the folder itself. A ".." counts as a whole segment after either separator, so
        // "ui/../game.dat" is refused although it ends inside the cache.
        if (name.Contains('\0', StringComparison.Ordinal) || name.Split('/', '\\').Contains("..") || name.StartsWith('/') || name.Length == 0) return null;
        var file = new FileInfo(Path.Combine(cache, name));
        return file.Exists ? CachedFile.Of(file) : null;
    }

    /// <summary>
    /// Creates the parent folders first, so names with slashes work. The content is all zeros, as
    /// the tests compare size and time.
    /// </summary>
    private void Write(string name, int length)
    {
        var path = Path.Combine(cache, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[length]);
    }
}
