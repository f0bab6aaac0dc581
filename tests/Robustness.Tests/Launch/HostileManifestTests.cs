/*
 * Publishes malformed, hostile or very large manifests, runs whole launches against them and
 * judges the result by the last status, the run's errors, the local manifest, the files in the
 * cache and the server's request log. Some tests seed the cache by hand, which must happen before
 * the launch compares it with the remote list. The request log grows over the launches of one
 * site, so a test that checks the requests of a second launch skips those of the first.
 */
using CsCheck;
using Robustness.Tests.Properties;

namespace Robustness.Tests.Launch;

/// <summary>The update routine against hostile manifests: it always ends in one of its stated outcomes and writes nothing outside the cache.</summary>
[Collection(ProcessWide.Name)]
public sealed class HostileManifestTests : IDisposable
{
    private const string Loading = "Loading the game ...";
    private const string BadManifest = "Net connect failed, quit app and reload again";
    private const string RemoteError = "The remote file error, quit app and reload again";

    private readonly LaunchSite site = new();

    public void Dispose() => site.Dispose();

    /// <summary>
    /// One null entry spoils the whole list, even beside a.bin, which is valid and published.
    /// </summary>
    [Theory]
    [InlineData("{\"filelist\":[\"a.bin:1\",null]}")]
    [InlineData("{\"filelist\":[null]}")]
    public void AManifestWithANullEntry_IsNotAManifest(string text)
    {
        site.Publish("a.bin", "a");
        site.PublishManifestText(text);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(BadManifest, run.LastStatus);
        Assert.Null(site.LocalManifest());
    }

    [Fact]
    public void ALocalManifestWithANullEntry_CountsAsAbsent()
    {
        var game = site.PublishGame();
        site.PublishManifest([game]);
        Directory.CreateDirectory(site.CachePath);
        File.WriteAllText(Path.Combine(site.CachePath, "info.txt"), "{\"filelist\":[null,\"game.dat:g1\"]}");

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal([game], site.LocalManifest()!.filelist);
        Assert.Contains(site.Server.Requests, r => r.StartsWith(LaunchSite.PathOf("game.dat"), StringComparison.Ordinal));
    }

    [Fact]
    public void LeadingAndInnerDotComponents_FetchAndWriteTheFileWithoutThem_AndAreOneNameWithIt()
    {
        site.PublishGame();
        site.Publish("ui/atlas.ab", "atlas");
        site.PublishManifest(["./game.dat:g1", "ui/./atlas.ab:1"]);

        using (var first = site.Launch().RunToEnd())
        {
            Assert.Empty(first.Errors);
            Assert.Equal(Loading, first.LastStatus);
            Assert.True(first.GameStarted);
        }
        Assert.Equal("atlas", File.ReadAllText(Path.Combine(site.CachePath, "ui", "atlas.ab")));
        Assert.Equal(["game.dat:g1", "ui/atlas.ab:1"], site.LocalManifest()!.filelist);
        var fetched = site.Server.Requests.Count;
        // Only the spelling changes: names and versions match what the first launch stored, so the
        // second may request nothing but the manifest.
        site.PublishManifest(["game.dat:g1", "./ui/atlas.ab:1"]);

        using var second = site.Launch().RunToEnd();

        Assert.Equal(Loading, second.LastStatus);
        Assert.DoesNotContain(site.Server.Requests.Skip(fetched), r => !r.Contains("info.txt", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("CON")]
    [InlineData("aux.txt")]
    [InlineData("ui/nul.ab")]
    [InlineData("data.bin.")]
    [InlineData("data.bin ")]
    [InlineData("a/.")]
    [InlineData("info.idx")]
    [InlineData("info.idx.tmp")]
    [InlineData("info.txt.tmp")]
    [InlineData("release.json")]
    [InlineData("res.zip")]
    public void NamesWindowsStoresElsewhere_AndTheShellsOwnFileNames_AreNeverFetched_AndEndInTheRemoteFileError(string name)
    {
        var game = site.PublishGame();
        // The server holds the file under the trimmed name, "data.bin" for "data.bin." and "a" for
        // "a/.", so a routine that dropped the ending would find something to fetch and be caught
        // by the request check.
        site.Publish(name.TrimEnd('.', ' ', '/'), "x");
        site.PublishManifest([game, name + ":1"]);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(RemoteError, run.LastStatus);
        // The path is what precedes the first space of a logged request. The fetch of game.dat
        // shows that a refused name does not hold up the good ones.
        Assert.Equal([LaunchSite.PathOf("game.dat")], site.Server.Requests.Where(r => !r.Contains("info.txt", StringComparison.Ordinal)).Select(r => r.Split(' ')[0]));
        Assert.Null(site.LocalManifest());
    }

    [Theory]
    [InlineData("sub", "sub/file.bin")]
    [InlineData("sub", "sub/deeper/file.bin")]
    [InlineData("file.bin", "file.bin")]
    public void ALinkPlantedInTheCache_IsRemoved_TheFileWrittenInItsPlace_AndNothingLandsOutside(string link, string name)
    {
        var game = site.PublishGame();
        site.Publish(name, "inside");
        site.PublishManifest([game, name + ":1"]);
        var elsewhere = Directory.CreateDirectory(Path.Combine(site.Root, "elsewhere")).FullName;
        Directory.CreateDirectory(site.CachePath);
        // The file link dangles, since elsewhere starts empty: writing through it would create
        // elsewhere/file.bin, which the emptiness check below would find.
        if (link == name) File.CreateSymbolicLink(Path.Combine(site.CachePath, link), Path.Combine(elsewhere, "file.bin"));
        else Directory.CreateSymbolicLink(Path.Combine(site.CachePath, link), elsewhere);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        // LinkTarget is null for an ordinary file or folder, so the link itself was replaced and
        // not merely followed.
        Assert.Null(new FileInfo(Path.Combine(site.CachePath, link)).LinkTarget);
        Assert.Equal("inside", File.ReadAllText(Path.Combine(site.CachePath, name)));
    }

    [Fact]
    public void FilesTheNewManifestNoLongerLists_AreGoneAfterTheUpdate_AndTheShellsOwnFilesStay()
    {
        var game = site.PublishGame();
        site.Publish("old/level1.ab", new byte[100_000]);
        site.Publish("keep.bin", "keep");
        site.PublishManifest([game, "old/level1.ab:1", "keep.bin:1"]);
        using (var first = site.Launch().RunToEnd()) Assert.Equal(Loading, first.LastStatus);
        // The stray file and the empty folders were in no manifest, so the cleanup must go by what
        // the cache holds, not by the difference between the two lists.
        File.WriteAllText(Path.Combine(site.CachePath, "stray.txt"), "stray");
        Directory.CreateDirectory(Path.Combine(site.CachePath, "empty", "dir"));
        site.Publish("new/level2.ab", "new");
        site.PublishManifest([game, "keep.bin:1", "new/level2.ab:1"]);

        using var run = site.Launch().RunToEnd();

        Assert.Equal(Loading, run.LastStatus);
        var left = Directory.EnumerateFileSystemEntries(site.CachePath, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(site.CachePath, p).Replace('\\', '/')).Order(StringComparer.Ordinal);
        // The folders old and empty are gone as well, not just the files. info.idx is filtered
        // out, so the check holds with or without it.
        Assert.Equal(["game.dat", "info.txt", "keep.bin", "new", "new/level2.ab"], left.Where(p => p != "info.idx"));
    }

    [Fact]
    public void EmptyAbsoluteAndParentNames_AreNeverFetched_AndEndInTheRemoteFileError()
    {
        site.Publish("a.bin", "a");
        // Ten entries, of which only a.bin can be fetched: refused names count in downcount but
        // not in downcomplete, hence the (10, 1) below.
        site.PublishManifest(["", ":1", "a.bin:1", "/tmp/zandrel-robust-abs:1", "\\\\server\\x:1", "a/..:1", "..:1", "x/../../y:1", "dir/:1", "a\0b:1"]);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(RemoteError, run.LastStatus);
        Assert.Equal([LaunchSite.PathOf("a.bin")], site.Server.Requests.Where(r => !r.Contains("info.txt", StringComparison.Ordinal)).Select(r => r.Split(' ')[0]));
        Assert.Equal((10, 1), (run.Preload.downcount, run.Preload.downcomplete));
        Assert.Empty(site.StrayFiles());
        Assert.False(File.Exists("/tmp/zandrel-robust-abs"));
        Assert.Null(site.LocalManifest());
    }

    [Fact]
    public void AnEnormousListThatIsAllCurrent_IsComparedAndRewrittenInOnePass()
    {
        var game = site.PublishGame();
        var entries = Enumerable.Range(0, 100_000).Select(i => $"files/{i}.bin:{i}").Append(game).ToList();
        site.PublishManifest(entries);
        Directory.CreateDirectory(site.CachePath);
        // With the local list in reverse, a comparison by position would find almost every entry
        // changed. The check at the end expects this same order, so a list that is all current
        // keeps its local order.
        var reversed = Enumerable.Reverse(entries).ToList();
        File.WriteAllText(Path.Combine(site.CachePath, "info.txt"), new ResInfo { filelist = reversed, filecount = reversed.Count }.ToJson());
        File.Copy(Path.Combine(site.PlatformFolder, "game.dat"), Path.Combine(site.CachePath, "game.dat"));
        // Current means present: the cache holds every listed file.
        Directory.CreateDirectory(Path.Combine(site.CachePath, "files"));
        // Empty files are enough, as their content is not compared. The server is given none of
        // them, only their names in the manifest.
        Parallel.For(0, 100_000, i => File.WriteAllBytes(Path.Combine(site.CachePath, "files", $"{i}.bin"), []));

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal((0, 0), (run.Preload.downcount, run.Preload.downcomplete));
        Assert.Equal(reversed, site.LocalManifest()!.filelist);
        Assert.DoesNotContain(site.Server.Requests, r => !r.Contains("info.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEnormousListOfRefusedNames_EndsInTheRemoteFileError()
    {
        site.PublishManifest(Enumerable.Range(0, 100_000).Select(i => $"../{i}:1"));

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(RemoteError, run.LastStatus);
        Assert.Equal((100_000, 0), (run.Preload.downcount, run.Preload.downcomplete));
        // The one request is for the manifest itself; a refused name costs none.
        Assert.Single(site.Server.Requests);
    }

    [Fact]
    public void AnyManifestText_EndsInAStatedOutcome_WithoutAnErrorOrAFileOutsideTheCache()
    {
        site.PublishGame();
        site.Server.ServesEveryPath = true;
        // The first group mixes awkward names with the game's own entry. The second puts "f"
        // before one to ten characters, among them ":", so an entry such as "fa:b" gets a version
        // by chance.
        var names = Gen.OneOf(
            Gen.OneOf<string>("", ":", "../x", "/abs", "a/..", "..", "dir/", "x\\..\\y", "game.dat:g1"),
            Gen.Char["abc.-_ \u00e9\u4e2d:"].Array[1, 10].Select(chars => "f" + new string(chars)));
        // The serializer escapes quotes and backslashes, so a name like "x\..\y" reaches the
        // routine whole instead of breaking the JSON around it.
        var manifests = Gen.OneOf(
            ManifestTextProperties.ManifestTexts,
            Gen.Select(names.Array[0, 6], Gen.OneOf<string>("1.0.0", "0.9", "2.0", "x", "1.0.0.0.0")).Select((entries, mver) =>
                $"{{\"mver\":\"{mver}\",\"filelist\":[{string.Join(',', entries.Select(e => System.Text.Json.JsonSerializer.Serialize(e)))}]}}"));
        // The check inside the loop admits four outcomes and no others, so four keys at the end
        // mean that each one occurred.
        var outcomes = new Dictionary<string, int>();

        // The samples share one site, so they run on one thread. Reset comes before the copy
        // because File.Copy needs the folder to exist and throws when the target is already there.
        manifests.Sample(text =>
        {
            Reset();
            site.PublishManifestText(text);
            File.Copy(Path.Combine(site.PlatformFolder, "game.dat"), Path.Combine(site.CachePath, "game.dat"));

            using var run = site.Launch().RunToEnd();

            Assert.Empty(run.Errors);
            var outcome = run.Preload.pnup.ActiveSelf ? "dialog" : run.LastStatus;
            Assert.Contains(outcome, new[] { "dialog", Loading, BadManifest, RemoteError });
            Assert.Empty(site.StrayFiles());
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }, iter: 80, threads: 1);

        // The generator reaches every outcome, so the property says something about each.
        Assert.Equal(4, outcomes.Count);
    }

    /// <summary>
    /// Drops the cache, and with it a local manifest the previous sample may have left, so that no
    /// sample is compared with the list of another.
    /// </summary>
    private void Reset()
    {
        if (Directory.Exists(site.CachePath)) Directory.Delete(site.CachePath, recursive: true);
        Directory.CreateDirectory(site.CachePath);
    }
}
