using System.Diagnostics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Web;

namespace Resources.Tests;

/// <summary>The download routine polls every 0.1 s of the frame clock, but sees the end of its request at once.</summary>
[Collection(ProcessWide.Name)]
public sealed class DownloadPollTests : IDisposable
{
    private readonly Player player = new(new ManualClock());

    public void Dispose() => player.Dispose();

    [Fact]
    public void A_poll_waits_the_refresh_interval_while_the_request_runs_and_ends_as_soon_as_it_is_done()
    {
        using var running = WebRequest.Get("http://127.0.0.1:9/never-sent");
        var poll = Preload.NextPoll(running);
        player.Step(0.05);
        Assert.True(poll.KeepWaiting);
        player.Step(0.06);
        Assert.False(poll.KeepWaiting);

        using var finished = WebRequest.Get(new Uri(Path.Combine(Path.GetTempPath(), "no-such-file-" + Guid.NewGuid())).AbsoluteUri);
        finished.Send();
        var watch = Stopwatch.StartNew();
        while (!finished.IsDone && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            player.Step(0);
            Thread.Yield();
        }
        Assert.True(finished.IsDone);
        Assert.False(Preload.NextPoll(finished).KeepWaiting);
    }
}
