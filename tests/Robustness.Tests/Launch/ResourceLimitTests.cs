/*
 * Runs the game's update against a scripted server or a small tmpfs disk and checks that it stops
 * at its limits. A launch test publishes a game, files and a manifest on the site, optionally sets
 * a server fault or a limit, launches, and then compares the last status, the logged errors, the
 * server's request list and the files on disk. Limits are read from static properties, so they
 * have to be set before the launch. The constructor starts collecting log lines, and Dispose puts
 * the static values back for the next test.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.App;
using Engine.Web;
using Xunit.Abstractions;
using Zandrel.Launch.Download;

namespace Robustness.Tests.Launch;

/// <summary>The update routine against a hostile resource server and a full disk: every bound holds and ends in a stated outcome with its reason logged.</summary>
[Collection(ProcessWide.Name)]
public sealed class ResourceLimitTests : IDisposable
{
    /// <summary>
    /// Expected final status lines. This one marks a successful launch; the next two tell a local
    /// write failure from a refused or broken remote list.
    /// </summary>
    private const string Loading = "Loading the game ...";
    private const string NoWrite = "The local resource file cannot be written. Please check the authorization and reload the game.";
    private const string RemoteError = "The remote file error, quit app and reload again";
    private const int MiB = 1 << 20;

    private readonly LaunchSite site = new();
    private readonly ITestOutputHelper output;
    /// <summary>
    /// A concurrent queue, so lines may arrive from any thread while a test reads, and their order
    /// is kept.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> log = new();
    /// <summary>
    /// These four fields capture the process-wide limits before the test body can change them.
    /// xUnit builds a new instance for each test, so each one saves and restores for itself.
    /// </summary>
    private readonly long manifestMax = ResourceLimits.ManifestMaxBytes;
    private readonly long fileMax = ResourceLimits.FileMaxBytes;
    private readonly MinimumRate minimumRate = ResourceLimits.MinimumBodyRate;
    private readonly long reserve = WebRequest.DefaultFreeSpaceReserve;
    /// <summary>
    /// The cast keeps the low 8 bits, so the bytes run 0, 7, 14 ... and wrap at i = 37 (259 becomes
    /// 3). A varied pattern shows up misplaced or missing data that a block of zeros would hide.
    /// </summary>
    private readonly byte[] payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    public ResourceLimitTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.MessageLogged += Note;
    }

    /// <summary>
    /// Statics outlive the test instance: a limit left at 4 MiB, or a handler left subscribed,
    /// would carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= Note;
        ResourceLimits.ManifestMaxBytes = manifestMax;
        ResourceLimits.FileMaxBytes = fileMax;
        ResourceLimits.MinimumBodyRate = minimumRate;
        WebRequest.DefaultFreeSpaceReserve = reserve;
        site.Dispose();
    }

    /// <summary>
    /// Filters the queue anew on each read, oldest first, so Errors[^1] is the latest error at that
    /// moment.
    /// </summary>
    private List<string> Errors => log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>
    /// A named method rather than a lambda, so that the unsubscribe in Dispose removes the very
    /// handler the constructor added.
    /// </summary>
    private void Note(LogLevel level, string text) => log.Enqueue((level, text));

    [Fact]
    public void TheBoundsComeFromTheBuild_16MiBForTheManifest_4GiBForAFile_1KiBPerSecondOver60s()
    {
        // The long literals matter for the second value: 4L << 30 is 4,294,967,296, which does not
        // fit in an int.
        Assert.Equal(16L * MiB, ResourceLimits.ManifestMaxBytes);
        Assert.Equal(4L << 30, ResourceLimits.FileMaxBytes);
        Assert.Equal(new MinimumRate(1024, TimeSpan.FromSeconds(60)), ResourceLimits.MinimumBodyRate);
        using var request = SecureWebRequest.Get("http://127.0.0.1/");
        Assert.Equal((16L * MiB, 4L << 30), (request.MaxTextBytes, request.MaxFileBytes));
    }

    [Fact]
    public void AnEndlessManifest_IsCutOffAtTheCap_CountsAsAFailedRequestWithAnErrorLine_AndMemoryStaysBounded()
    {
        PublishGameAndPayload();
        // Attempts 1 and 2 never end and attempt 3 is served normally, which is why exactly two
        // retry texts and then a current game are expected below.
        site.Server.Fault = (path, attempt) => path.EndsWith("/info.txt", StringComparison.Ordinal) && attempt <= 2 ? ServedFault.Endless : ServedFault.None;
        long peakHeap = 0, peakWorkingSet = 0;
        var watch = Stopwatch.StartNew();
        // Taken just before the launch, so that publishing the files is not counted.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        using var run = site.Launch();
        // The condition doubles as a sampler: each time it is evaluated it raises the two peaks.
        // It ends the run once the preload exists and no routine is left running. The peaks are
        // only printed, not asserted.
        run.StepUntil(() =>
        {
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(forceFullCollection: false));
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
            return run.Preload is not null && run.Player.RunningRoutineCount == 0;
        });
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        output.WriteLine($"two endless manifests under the 16 MiB cap: {allocated / MiB} MiB allocated, peak managed heap {peakHeap / MiB} MiB, peak working set {peakWorkingSet / MiB} MiB, {watch.Elapsed.TotalSeconds:0.0} s to \"{run.LastStatus}\"");
        AssertCurrent(run);
        Assert.Equal(["Net connect failed, retry 1 times ...", "Net connect failed, retry 2 times ..."], run.Texts.Where(t => t.StartsWith("Net connect failed", StringComparison.Ordinal)));
        // The limit in the text is 16 * 1,048,576 = 16,777,216 bytes. The address is matched up to
        // "?t=" because the value after it varies.
        var cutOff = Errors.Where(e => e.Contains("/info.txt?t=", StringComparison.Ordinal) && e.EndsWith("the body is longer than the limit of 16,777,216 bytes", StringComparison.Ordinal)).ToList();
        // The second failure, for the same reason, is counted into one warning rather than logged again.
        Assert.Single(cutOff);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("/info.txt?t=", StringComparison.Ordinal) && l.Text.Contains("failed 1 more times the same way", StringComparison.Ordinal));
        // What was allocated bounds what was ever live, and unlike the heap's peak it does not depend on when the
        // collector last ran or on what earlier tests left uncollected.
        Assert.InRange(allocated, 0, 200L * MiB);
    }

    [Fact]
    public void AManifestWithOneHugeName_RefusesTheNameWithAShortErrorLine_AndEndsInTheRemoteFileError()
    {
        var game = site.PublishGame();
        // The manifest stays at about 5 MB, below the 16 MiB cap, so it is the check on the name
        // that refuses it and not the one on the body.
        site.PublishManifest([game, new string('n', 5_000_000) + ":1"]);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(RemoteError, run.LastStatus);
        var refusal = Assert.Single(Errors, e => e.StartsWith("Refused the manifest entry", StringComparison.Ordinal));
        Assert.Contains("longer than 1,024 bytes", refusal, StringComparison.Ordinal);
        // The name alone has 5,000,000 characters, so a line this short proves it was not copied
        // whole into the log.
        Assert.InRange(refusal.Length, 0, 2_000);
        Assert.Contains(Errors, e => e.Contains(RemoteError, StringComparison.Ordinal));
    }

    /// <summary>
    /// Names whose meaning changes inside a URL: "%2e%2e" decodes to ".." and "%41" to "A", "?" and
    /// "#" end the path, a backslash may be read as a slash, and a control character does not
    /// belong there.
    /// </summary>
    [Theory]
    [InlineData("%2e%2e/x")]
    [InlineData("%41.txt")]
    [InlineData("q?x.txt")]
    [InlineData("a#b.txt")]
    [InlineData("a\\b.txt")]
    [InlineData("a\u0001b.txt")]
    public void NamesThatWouldBeFetchedFromElsewhere_AreNeverRequested_AndEndInTheRemoteFileError(string name)
    {
        var game = site.PublishGame();
        site.Publish("x", "outside the platform folder");
        site.PublishManifest([game, name + ":1"]);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(RemoteError, run.LastStatus);
        // A logged request starts with its path, followed by a space. The exact list shows that
        // the valid game.dat was fetched once, while the refused name led to no request under any
        // spelling.
        Assert.Equal([LaunchSite.PathOf("game.dat")], site.Server.Requests.Where(r => !r.Contains("info.txt", StringComparison.Ordinal)).Select(r => r.Split(' ')[0]));
        Assert.Single(Errors, e => e.StartsWith("Refused the manifest entry", StringComparison.Ordinal));
        // No local manifest may be left behind, since it would record an incomplete update as
        // installed.
        Assert.Null(site.LocalManifest());
    }

    [Fact]
    public void AnEndlessFile_EndsAtItsCapInTheNoWriteState_WithTheReasonLogged_AndNoRetry()
    {
        // Lowered from 4 GiB so that the cap is reached after 4,194,304 bytes.
        ResourceLimits.FileMaxBytes = 4 * MiB;
        PublishGameAndAnEndlessPayload();

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(NoWrite, run.LastStatus);
        // A single request means no retry: a file over its cap ends the update, unlike the stalled
        // or failed requests tested below.
        Assert.Single(site.Server.Requests, r => r.Contains("/payload.bin", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("\"payload.bin\" cannot be written", StringComparison.Ordinal) && e.Contains("longer than the limit of 4,194,304 bytes", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(site.CachePath, "payload.bin")));
        Assert.Null(site.LocalManifest());
    }

    [TmpfsFact]
    public void ATenKilobyteUpdateOnADiskWithLessThanTheReserveFree_IsWritten_AndHalfTheFreeSpaceStaysFree()
    {
        // Declared before the run, so it is disposed after it; the mount has to outlast the app
        // that writes to it.
        using var disk = TmpfsMount.Create(site.Root, 48);
        File.WriteAllBytes(Path.Combine(disk.Path, "filler.bin"), new byte[40 * MiB]);
        // Read after the filler is written: roughly 8 MiB of the 48 are left. Half of that, about
        // 4 MiB, is the reserve, and 10,000 bytes fit easily above it. A fixed reserve of 64 MiB
        // would have refused the file.
        var free = disk.FreeBytes;
        var game = site.PublishGame();
        site.Publish("small.bin", new byte[10_000]);
        site.PublishManifest([game, "small.bin:1"]);

        using var run = LaunchOn(disk).RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(10_000, new FileInfo(Path.Combine(disk.Path, "dcache", "small.bin")).Length);
        Assert.InRange(disk.FreeBytes, free / 2, free);
    }

    [TmpfsFact]
    public void AnEndlessFileOnAFullingDisk_StopsAtTheFreeSpaceReserve_InTheNoWriteState()
    {
        using var disk = TmpfsMount.Create(site.Root, 96);
        PublishGameAndAnEndlessPayload();
        var watch = Stopwatch.StartNew();

        using var run = LaunchOn(disk).RunToEnd();

        output.WriteLine(Errors[^1]);
        output.WriteLine($"96 MiB disk, endless file: \"{run.LastStatus}\" after {watch.Elapsed.TotalSeconds:0.00} s, {disk.FreeBytes / MiB} MiB left free");
        Assert.Equal(NoWrite, run.LastStatus);
        Assert.Contains(Errors, e => e.Contains("\"payload.bin\" cannot be written", StringComparison.Ordinal) && e.Contains("bytes free", StringComparison.Ordinal));
        // The reserve on a disk of 96 MiB free is the smaller of 64 MiB and half the free space.
        Assert.InRange(disk.FreeBytes, 47L * MiB, 96L * MiB);
        Assert.Single(site.Server.Requests, r => r.Contains("/payload.bin", StringComparison.Ordinal));
    }

    [TmpfsFact]
    public void AFileOnADiskWithoutAReserve_EndsInTheNoWriteState_WhicheverCheckSeesTheDiskFullFirst()
    {
        // With no reserve to stop at, the download can run until the disk itself is full. The
        // saved value comes back in Dispose.
        WebRequest.DefaultFreeSpaceReserve = 0;
        using var disk = TmpfsMount.Create(site.Root, 8);
        PublishGameAndAnEndlessPayload();
        var watch = Stopwatch.StartNew();

        using var run = LaunchOn(disk).RunToEnd();

        output.WriteLine(Errors[^1]);
        output.WriteLine($"8 MiB disk, no reserve, endless file: \"{run.LastStatus}\" after {watch.Elapsed.TotalSeconds:0.00} s");
        Assert.Equal(NoWrite, run.LastStatus);
        // The free-space look comes once per MiB written, so the system's own "no space" may come first.
        Assert.Contains(Errors, e => e.Contains("\"payload.bin\" cannot be written", StringComparison.Ordinal)
            && (e.Contains("No space left on device", StringComparison.Ordinal) || e.Contains("bytes free", StringComparison.Ordinal)));
        // The partly written file must be gone, although the write failed for lack of space.
        Assert.False(File.Exists(Path.Combine(disk.Path, "dcache", "payload.bin")));
    }

    [Fact]
    public void ADirectoryInTheWayOfAListedFile_IsRemoved_AndTheLaunchEndsCurrent()
    {
        PublishGameAndPayload();
        // The directory sits at the very path the file needs and is not empty, so a plain
        // non-recursive delete would fail.
        Directory.CreateDirectory(Path.Combine(site.CachePath, "payload.bin", "inner"));
        File.WriteAllText(Path.Combine(site.CachePath, "payload.bin", "inner", "old.txt"), "old");

        using var run = site.Launch().RunToEnd();

        AssertCurrent(run);
    }

    [Fact]
    public void AListWithAFileAndAPathBelowIt_EndsInTheRemoteFileError_WithAnErrorLine_AndFetchesNothing()
    {
        var game = site.PublishGame();
        site.Publish("a", "a");
        // "a" cannot be a file and also the directory that holds "b", so the list contradicts
        // itself although each name is acceptable alone.
        site.PublishManifest([game, "a:1", "a/b:1"]);

        using var run = site.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal(RemoteError, run.LastStatus);
        Assert.Contains(Errors, e => e.Contains("\"a\" as a file and \"a/b\" below it", StringComparison.Ordinal));
        // Not even game.dat may be requested: the conflict has to be found before the first
        // download, whereas a single refused name still lets the valid entries through.
        Assert.DoesNotContain(site.Server.Requests, r => !r.Contains("info.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void ABodyThatTricklesInBelowTheMinimumRate_IsStalled_AndRetried()
    {
        // Shortens the window from 60 s to 1 s, so that the stall is noticed quickly; the rate
        // stays at 1,024 bytes per second.
        ResourceLimits.MinimumBodyRate = new MinimumRate(1024, TimeSpan.FromSeconds(1));
        PublishGameAndPayload();
        // Only the first attempt trickles, so one retry is enough to finish. The payload is the
        // second of two files, hence "2/2" in the text below.
        site.Server.Fault = (path, attempt) => path.EndsWith("/payload.bin", StringComparison.Ordinal) && attempt == 1 ? ServedFault.Trickle : ServedFault.None;

        using var run = site.Launch().RunToEnd();

        AssertCurrent(run);
        Assert.Contains("Downloading game resources ...  2/2, failed. Retry 1 times...", run.Texts);
        Assert.Single(Errors, e => e.Contains("/payload.bin failed: the body came in at", StringComparison.Ordinal) && e.EndsWith("below the minimum of 1,024 B/s", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryFailedRequest_LogsItsAddressAndReason_OncePerAttempt()
    {
        PublishGameAndPayload();
        // The payload fails on attempts 1 and 2 and the manifest on attempt 1, each within the
        // retries the update allows, so the launch still ends current.
        site.Server.Fault = (path, attempt) => path.EndsWith("/payload.bin", StringComparison.Ordinal) && attempt <= 2 ? ServedFault.NotFound
            : path.EndsWith("/info.txt", StringComparison.Ordinal) && attempt == 1 ? ServedFault.ServerError : ServedFault.None;

        using var run = site.Launch().RunToEnd();

        AssertCurrent(run);
        var url = $"http://127.0.0.1:{site.Server.Port}{LaunchSite.PathOf("payload.bin")}";
        // Compares the complete list of payload errors, so a missing line or an extra one fails
        // the test as well.
        Assert.Equal([$"GET {url} failed: HTTP 404", $"GET {url} failed: HTTP 404"], Errors.Where(e => e.Contains("payload.bin", StringComparison.Ordinal)));
        var manifest = Assert.Single(Errors, e => e.Contains("info.txt", StringComparison.Ordinal));
        // Anchored at both ends to pin the whole line; only the port and the 12 digits after "t="
        // may vary.
        Assert.Matches(@"^GET http://127\.0\.0\.1:\d+/020001/down/android/info\.txt\?t=\d{12} failed: HTTP 500$", manifest);
    }

    /// <summary>
    /// The common end state of a successful update. It expects the content of
    /// PublishGameAndPayload: the payload byte for byte, and a local manifest listing both entries
    /// in the published order.
    /// </summary>
    private void AssertCurrent(LaunchRun run)
    {
        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(payload, File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "dcache", "payload.bin")));
        Assert.Equal(["game.dat:g1", "payload.bin:p1"], site.LocalManifest()!.filelist);
    }

    /// <summary>
    /// The manifest entry has to name the file as published, with its version after the colon;
    /// AssertCurrent expects these same two strings.
    /// </summary>
    private void PublishGameAndPayload()
    {
        var game = site.PublishGame();
        site.Publish("payload.bin", payload);
        site.PublishManifest([game, "payload.bin:p1"]);
    }

    /// <summary>As <see cref="PublishGameAndPayload"/>, with the payload served as a body that never ends.</summary>
    private void PublishGameAndAnEndlessPayload()
    {
        PublishGameAndPayload();
        // The attempt number is ignored, so a retry would get an endless body too. The manifest
        // and game.dat are still served normally, which lets the update reach the payload.
        // Assigning Fault replaces any earlier rule.
        site.Server.Fault = (path, _) => path.EndsWith("/payload.bin", StringComparison.Ordinal) ? ServedFault.Endless : ServedFault.None;
    }

    /// <summary>Starts the app with its persistent data on <paramref name="disk"/>.</summary>
    private LaunchRun LaunchOn(TmpfsMount disk) => new(site.Facts with { PersistentDataPath = disk.Path });
}
