/*
 * Makes the local server fail the first requests for the manifest or the payload and checks that
 * the launch retries and still ends with the right files. Each test publishes the game and the
 * payload, sets a Fault function that picks a response by path and attempt number, and then
 * launches. Some tests pause with StepUntilStatus at the first retry message to look at the cache
 * or the clock, and then let the run finish. AssertCurrent checks the end state they share.
 */
using System.Diagnostics;
using Engine.Web;

namespace Robustness.Tests.Launch;

/// <summary>The update routine against a resource server that fails: every failure is retried and the launch ends current.</summary>
[Collection(ProcessWide.Name)]
public sealed class ResourceServerFaultTests : IDisposable
{
    private const string Loading = "Loading the game ...";

    private readonly LaunchSite site = new();
    /// <summary>
    /// Bytes that step by 7 and wrap at 256, so a truncated body or an error page in its place
    /// cannot compare equal.
    /// </summary>
    private readonly byte[] payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    public void Dispose() => site.Dispose();

    [Theory]
    [InlineData(ServedFault.NotFound)]
    [InlineData(ServedFault.ServerError)]
    [InlineData(ServedFault.DropMidBody)]
    public void AManifestRequestThatFailsTwice_IsRetriedAndTheLaunchEndsCurrent(ServedFault fault)
    {
        PublishGameAndPayload();
        // Attempts start at 1: two failures, then a normal answer, which gives exactly the two
        // retry messages below.
        site.Server.Fault = (path, attempt) => path.EndsWith("/info.txt", StringComparison.Ordinal) && attempt <= 2 ? fault : ServedFault.None;

        using var run = site.Launch().RunToEnd();

        AssertCurrent(run);
        Assert.Equal(["Net connect failed, retry 1 times ...", "Net connect failed, retry 2 times ..."], run.Texts.Where(t => t.StartsWith("Net connect failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(ServedFault.NotFound)]
    [InlineData(ServedFault.ServerError)]
    [InlineData(ServedFault.DropMidBody)]
    public void AFileThatFailsTwice_IsRetriedAndArrivesWhole_WithNoErrorPageOrTornBodyLeft(ServedFault fault)
    {
        PublishGameAndPayload();
        site.Server.Fault = (path, attempt) => path.EndsWith("/payload.bin", StringComparison.Ordinal) && attempt <= 2 ? fault : ServedFault.None;

        // "2/2" is payload.bin, the second of the two listed files. The run halts on this message,
        // before the next attempt can create the file again.
        using var run = site.Launch().StepUntilStatus("Downloading game resources ...  2/2, failed. Retry 1 times...");
        // Between the failure and the retry, nothing of the failed attempt is left at the target.
        Assert.False(File.Exists(Path.Combine(site.CachePath, "payload.bin")));
        run.RunToEnd();

        AssertCurrent(run);
        // Two failed attempts and the one that succeeded.
        Assert.Equal(3, site.Server.Requests.Count(r => r.Contains("/payload.bin", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStalledDownload_EndsAsANetworkErrorAfterTheIdleTimeout_AndIsRetried()
    {
        // Has to be set before the launch creates its requests. The setting is process-wide;
        // LaunchSite puts the earlier value back when disposed.
        WebRequest.DefaultIdleTimeout = TimeSpan.FromSeconds(1);
        PublishGameAndPayload();
        site.Server.Fault = (path, attempt) => path.EndsWith("/payload.bin", StringComparison.Ordinal) && attempt == 1 ? ServedFault.Stall : ServedFault.None;
        var watch = Stopwatch.StartNew();

        using var run = site.Launch().StepUntilStatus("Downloading game resources ...  2/2, failed. Retry 1 times...");
        var stalledFor = watch.Elapsed;
        run.RunToEnd();

        AssertCurrent(run);
        // Less than a second would mean something other than the timeout ended the request. Ten
        // seconds is well below the default of 30, so the shorter setting must have been used.
        Assert.InRange(stalledFor, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10));
        Assert.Equal(2, site.Server.Requests.Count(r => r.Contains("/payload.bin", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStalledManifestRequest_EndsAsANetworkErrorAndIsRetried()
    {
        WebRequest.DefaultIdleTimeout = TimeSpan.FromSeconds(1);
        PublishGameAndPayload();
        // The server accepts the request and stalls, so without the idle timeout the launch would
        // have no failure to react to.
        site.Server.Fault = (path, attempt) => path.EndsWith("/info.txt", StringComparison.Ordinal) && attempt == 1 ? ServedFault.Stall : ServedFault.None;

        using var run = site.Launch().RunToEnd();

        AssertCurrent(run);
        Assert.Contains("Net connect failed, retry 1 times ...", run.Texts);
    }

    [Fact]
    public void AManifestRequestEndingOnARedirect_IsAnHttpErrorAndIsRetried()
    {
        PublishGameAndPayload();
        // The HTTP client follows 50 redirects and then hands over the 51st response, still a redirect.
        site.Server.Fault = (path, attempt) => path.EndsWith("/info.txt", StringComparison.Ordinal) && attempt <= 51 ? ServedFault.RedirectLoop : ServedFault.None;

        using var run = site.Launch().RunToEnd();

        AssertCurrent(run);
        Assert.Equal(["Net connect failed, retry 1 times ..."], run.Texts.Where(t => t.StartsWith("Net connect failed", StringComparison.Ordinal)));
        // One request and its 50 followed redirects make 51 and count as a single failed attempt;
        // the retry is the 52nd.
        Assert.Equal(52, site.Server.Requests.Count(r => r.Contains("/info.txt", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileRequestEndingOnARedirect_IsAFailedAttemptThatLeavesNoFile()
    {
        PublishGameAndPayload();
        // The same arithmetic for a file: 51 redirects use up the first attempt, and the retry
        // gets the real body.
        site.Server.Fault = (path, attempt) => path.EndsWith("/payload.bin", StringComparison.Ordinal) && attempt <= 51 ? ServedFault.RedirectLoop : ServedFault.None;

        using var run = site.Launch().StepUntilStatus("Downloading game resources ...  2/2, failed. Retry 1 times...");
        Assert.False(File.Exists(Path.Combine(site.CachePath, "payload.bin")));
        run.RunToEnd();

        AssertCurrent(run);
    }

    [Fact]
    public void TheIdleTimeout_IsThirtySecondsUnlessSet()
    {
        // Holds only while tests that shorten the timeout restore it and do not run at the same
        // time; sharing one collection keeps them in sequence.
        Assert.Equal(TimeSpan.FromSeconds(30), WebRequest.DefaultIdleTimeout);
        using var request = SecureWebRequest.Get("http://127.0.0.1/");
        Assert.Equal(TimeSpan.FromSeconds(30), request.IdleTimeout);
    }

    private void PublishGameAndPayload()
    {
        var game = site.PublishGame();
        site.Publish("payload.bin", payload);
        site.PublishManifest([game, "payload.bin:p1"]);
    }

    /// <summary>
    /// Compares the bytes and the manifest entries, not just the status, because the loading text
    /// alone would not show a damaged payload. The entries must be in the published order.
    /// </summary>
    private void AssertCurrent(LaunchRun run)
    {
        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(payload, File.ReadAllBytes(Path.Combine(site.CachePath, "payload.bin")));
        Assert.Equal(["game.dat:g1", "payload.bin:p1"], site.LocalManifest()!.filelist);
    }
}
