/*
 * Writes extreme or damaged archives to the site's packaged res.zip and unpacks them in one of two
 * ways. Some tests launch the app and check that the update still reaches the loading status, even
 * after a failed unpacking. The others call UnZipFile on a Preload component of their own, so its
 * exception reaches the test. The archive must be in place before either starts. xunit builds a
 * new instance for each test case, so cases do not share a LaunchSite.
 */
using System.IO.Compression;
using System.Text;
using CsCheck;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;

namespace Robustness.Tests.Launch;

/// <summary>The local package routine against hostile archives: nothing leaves the cache, and the launch still ends current.</summary>
[Collection(ProcessWide.Name)]
public sealed class HostileArchiveTests : IDisposable
{
    private const string Loading = "Loading the game ...";

    private readonly LaunchSite site = new();

    public void Dispose() => site.Dispose();

    private string Archive => Path.Combine(site.StreamingAssets, "res.zip");

    [Fact]
    public void AnEntryDeclaringAHugeSize_NeitherAllocatesNorListsAnythingCorrupt()
    {
        var game = site.PublishGame();
        site.Publish("big.bin", "real content");
        site.PublishManifest([game, "big.bin:1"]);
        WriteArchive(("big.bin", "real content"), ("info.txt", "{\"filelist\":[\"big.bin:1\"]}"));
        // The declared size becomes 4,294,967,294. One more would be the zip format's marker for a
        // size kept in a Zip64 field, so this is the largest plain 32-bit claim. The packed
        // manifest lists big.bin as the server does, so an intact unpacking makes its download
        // needless.
        ZipSizes.Declare(Archive, ["big.bin"], uint.MaxValue - 1);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal("real content", File.ReadAllText(Path.Combine(site.CachePath, "big.bin")));
        Assert.Equal(["big.bin:1", game], site.LocalManifest()!.filelist.Order());
        // The reader goes by the bytes present, not by the declared size: the entry unpacks as it is.
        Assert.DoesNotContain(site.Server.Requests, r => r.Contains("big.bin", StringComparison.Ordinal));
    }

    /// <summary>
    /// A depth of 200 gives a name of 200 * 2 + 8 = 408 characters, which fits; 3000 gives 6008,
    /// past the 4096 bytes Linux allows for a path.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(3000, true)]
    public void ADeepTree_IsUnpackedWhileThePathFits_AndOtherwiseEndsTheRoutineAndTheUpdateGoesOn(int depth, bool tooLong)
    {
        var game = site.PublishGame();
        var deep = string.Concat(Enumerable.Repeat("d/", depth)) + "leaf.txt";
        site.Publish("ok.txt", "ok");
        site.PublishManifest([game, "ok.txt:1"]);
        WriteArchive((deep, "deep"), ("ok.txt", "ok"), ("info.txt", "{\"filelist\":[\"ok.txt:1\"]}"));

        // Stops between unpacking and the update: the deep file is in no manifest, and the update
        // removes unlisted files, so its content must be read before the run goes on.
        using var run = site.Launch().StepUntilStatus("Checking game resources ...");
        var unpacked = File.Exists(Path.Combine(site.CachePath, deep)) ? File.ReadAllText(Path.Combine(site.CachePath, deep)) : null;
        run.RunToEnd();

        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal([game, "ok.txt:1"], site.LocalManifest()!.filelist.Order());
        if (tooLong)
        {
            Assert.IsAssignableFrom<IOException>(Assert.Single(run.Errors));
        }
        else
        {
            Assert.Empty(run.Errors);
            Assert.Equal("deep", unpacked);
        }
    }

    [Fact]
    public void AnyEntryNames_NeverPutAFileOutsideTheCache()
    {
        // A name is a lead plus one to five parts joined by one separator: "/" with ".." and "a"
        // gives "/../a". The lead built from site.Root makes the name absolute.
        var part = Gen.OneOf<string>("..", ".", "a", "b", "", "~", "C:", "%2e%2e", "a\\..", "..\\..");
        var names = Gen.Select(Gen.OneOf<string>("", "/", "\\", site.Root + "/"), part.Array[1, 5], Gen.OneOf<string>("/", "\\"))
            .Select((lead, parts, separator) => lead + string.Join(separator, parts));
        using var player = new Player(new ManualClock(), site.Facts);
        var preload = new Node("unpacker").AddComponent<Preload>();
        var output = Path.Combine(site.DataPath, "dcache");

        // The samples share one archive, one player and one data folder, so each starts by
        // emptying the folder, and a single thread keeps them apart.
        names.Array[1, 8].Sample(entries =>
        {
            if (Directory.Exists(site.DataPath)) Directory.Delete(site.DataPath, recursive: true);
            Directory.CreateDirectory(output);
            WriteArchive(entries.Select(name => (name, "x")).ToArray());

            try
            {
                preload.UnZipFile(Archive, output);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // A name that is a file in one entry and a directory in another, or one file named twice;
                // the routine ends with the error.
            }

            Assert.Empty(site.StrayFiles());
            // An entry "../a" that escaped would land beside dcache, so that folder must be all
            // the data folder holds.
            Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(site.DataPath), p => p != output);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void AnEntryInflatingPastItsDeclaredSize_IsDamaged_AndTheCacheKeepsNothingOfTheArchive()
    {
        var game = site.PublishGame();
        site.Publish("ok.txt", "served");
        site.PublishManifest([game, "ok.txt:1"]);
        HostileZip.Bomb(Archive, "bomb.bin", inflatedBytes: 8 << 20, declaredBytes: 10, ("ok.txt", "packed"), ("info.txt", "{\"filelist\":[\"ok.txt:1\"]}"));

        using var run = site.Launch().RunToEnd();

        Assert.Contains("inflates to more than the 10 bytes it declares", Assert.IsType<InvalidDataException>(Assert.Single(run.Errors)).Message, StringComparison.Ordinal);
        Assert.Equal(Loading, run.LastStatus);
        Assert.False(File.Exists(Path.Combine(site.CachePath, "bomb.bin")));
        // The archive holds "packed" under the same version, so "served" shows that the file was
        // downloaded and that the packed manifest was not taken as current.
        Assert.Equal("served", File.ReadAllText(Path.Combine(site.CachePath, "ok.txt")));
        Assert.Equal([game, "ok.txt:1"], site.LocalManifest()!.filelist.Order());
    }

    [TmpfsFact]
    public void ADeflateBombOnASmallDisk_StopsAtItsDeclaredSize_AndTheReserveStaysFree()
    {
        using var disk = TmpfsMount.Create(site.Root, 200);
        var game = site.PublishGame();
        site.PublishManifest([game]);
        HostileZip.Bomb(Archive, "bomb.bin", inflatedBytes: 1L << 30, declaredBytes: 10);
        var lowest = long.MaxValue;

        using var run = new LaunchRun(site.Facts with { PersistentDataPath = disk.Path });
        // The condition doubles as the probe for free space. Its null check keeps a zero routine
        // count from ending the run before Preload exists.
        run.StepUntil(() =>
        {
            lowest = Math.Min(lowest, disk.FreeBytes);
            return run.Preload is not null && run.Player.RunningRoutineCount == 0;
        });

        Console.WriteLine($"a 1 GiB deflate bomb declaring 10 bytes on a 200 MiB tmpfs: at least {lowest / (1 << 20)} MiB free throughout");
        Assert.IsType<InvalidDataException>(Assert.Single(run.Errors));
        Assert.Equal(Loading, run.LastStatus);
        Assert.False(File.Exists(Path.Combine(disk.Path, "dcache", "bomb.bin")));
        // The upper bound also fails a run that never took a reading, since lowest would still be
        // long.MaxValue.
        Assert.InRange(lowest, 64L << 20, 200L << 20);
    }

    /// <summary>
    /// These bounds trip careless arithmetic: length 46 plus offset ulong.MaxValue - 10 wraps round
    /// to 35, ulong.MaxValue turns into -1 and 1 &lt;&lt; 63 into a negative number when cast to
    /// long, and (1 &lt;&lt; 63) - 1 plus 1 &lt;&lt; 62 exceeds long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1UL, (1UL << 63) - 1, 0UL)]
    [InlineData(1UL, ulong.MaxValue, 0UL)]
    [InlineData(1UL, (1UL << 63) - 1, 1UL << 62)]
    [InlineData(1UL, 46UL, ulong.MaxValue - 10)]
    [InlineData(1UL, 46UL, 1UL << 63)]
    [InlineData(ulong.MaxValue, 46UL, 0UL)]
    public void AZip64EndRecordWithImpossibleBounds_IsRefusedAsDamaged(ulong count, ulong directoryLength, ulong directoryOffset)
    {
        HostileZip.Zip64End(Archive, count, directoryLength, directoryOffset);

        // IsType takes the exact type only, so an overflow or range error from such arithmetic
        // fails the test.
        var error = Assert.IsType<InvalidDataException>(Record.Exception(Unpack));

        Assert.StartsWith("The archive is damaged", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(site.CachePath, "a.txt")));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(300)]
    public void EntriesSharingOneLocalHeader_AreRefusedAsOverlapping_AndNothingIsUnpacked(int copies)
    {
        HostileZip.Overlapped(Archive, copies, new string('x', 1000));

        var error = Assert.IsType<InvalidDataException>(Record.Exception(Unpack));

        Assert.Contains("overlap", error.Message, StringComparison.Ordinal);
        // Unpack creates the folder first, so an empty listing means that no entry was written
        // before the refusal.
        Assert.Empty(Directory.EnumerateFileSystemEntries(site.CachePath));
    }

    private void Unpack()
    {
        using var player = new Player(new ManualClock(), site.Facts);
        Directory.CreateDirectory(site.CachePath);
        new Node("unpacker").AddComponent<Preload>().UnZipFile(Archive, site.CachePath);
    }

    private void WriteArchive(params (string Name, string Content)[] entries)
    {
        // File.Create truncates the archive of an earlier sample. The zip is disposed before the
        // file, and that is when it writes its central directory.
        using var file = File.Create(Archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        // The zip writer refuses an empty entry name; such entries are left out.
        foreach (var (name, content) in entries.Where(e => e.Name.Length > 0))
        {
            using var stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
            stream.Write(Encoding.UTF8.GetBytes(content));
        }
    }
}
