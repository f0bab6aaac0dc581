/*
 * Launches against a server whose manifest fails seven times before it is served, and checks which
 * log lines result. The constructor hooks Note to the static Log event, Note queues each line as
 * it is raised, and the test reads the queue only after RunToEnd has returned.
 */
using System.Collections.Concurrent;
using Engine.App;

namespace Robustness.Tests.Launch;

/// <summary>The log of a manifest asked for again every second: a new reason is one error line, its repeats one count.</summary>
[Collection(ProcessWide.Name)]
public sealed class RetryLogTests : IDisposable
{
    private readonly LaunchSite site = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> log = new();

    public RetryLogTests() => Log.MessageLogged += Note;

    public void Dispose()
    {
        // Unhooked first, so lines logged while the site shuts down are not queued.
        Log.MessageLogged -= Note;
        site.Dispose();
    }

    [Fact]
    public void A_manifest_that_fails_the_same_way_again_and_again_logs_the_reason_once_and_counts_the_repeats()
    {
        site.PublishManifest([site.PublishGame()]);
        // Attempts 1 to 5 get 404, 6 and 7 get 500 and the 8th gets the file: seven failures,
        // hence seven retry texts.
        site.Server.Fault = (path, attempt) => !path.EndsWith("/info.txt", StringComparison.Ordinal) ? ServedFault.None : attempt switch
        {
            <= 5 => ServedFault.NotFound,
            <= 7 => ServedFault.ServerError,
            _ => ServedFault.None,
        };

        using var run = site.Launch().RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Equal(7, run.Texts.Count(t => t.StartsWith("Net connect failed, retry", StringComparison.Ordinal)));
        // Keeps the text from "failed" on, dropping the address and its query.
        var lines = log.Where(l => l.Text.Contains("/info.txt?t=", StringComparison.Ordinal)).Select(l => (l.Level, Reason: l.Text[(l.Text.IndexOf(" failed", StringComparison.Ordinal) + 1)..])).ToList();
        Assert.Equal(
            [(LogLevel.Error, "failed: HTTP 404"), (LogLevel.Warning, "failed 4 more times the same way: HTTP 404"), (LogLevel.Error, "failed: HTTP 500"), (LogLevel.Warning, "failed 1 more times the same way: HTTP 500")],
            lines);
    }

    private void Note(LogLevel level, string text) => log.Enqueue((level, text));
}
