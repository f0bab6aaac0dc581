using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Web;

namespace Resources.Tests;

/// <summary>
/// Each file costs the pause after it and no frame more: the end of a request is seen in the frame it
/// arrives, and the next file starts in the frame the pause ends. The manual clock steps 60 frames a
/// second; while a file downloads, a frame is stepped only once the request's end has been posted to the
/// frame loop, so each download takes exactly one frame of the frame clock.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DownloadPollTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    private readonly LaunchEnvironment app = new();
    private readonly float pause = Preload.DownloadPauseSeconds;

    public void Dispose()
    {
        Preload.DownloadPauseSeconds = pause;
        app.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_file_costs_its_request_and_the_pause_and_no_frame_more(float seconds)
    {
        Preload.DownloadPauseSeconds = seconds;
        var entries = new List<string> { app.PublishGame() };
        for (var i = 0; i < 4; i++)
        {
            var content = $"file {i}";
            app.Publish($"f{i}.bin", content);
            entries.Add(i % 2 == 0 ? $"f{i}.bin:{Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)))}" : $"f{i}.bin:v{i}");
        }
        app.PublishManifest(entries);

        using var run = app.Launch();
        var watch = Stopwatch.StartNew();
        while (!(run.Statuses.Count > 0 && run.LastStatus == "Loading the game ..."))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the update did not end");
            // While a request runs, the frame waits for its end to be posted.
            var status = run.Statuses.Count > 0 ? run.LastStatus : "";
            var requesting = status.StartsWith("Downloading", StringComparison.Ordinal) && !status.Contains("100%", StringComparison.Ordinal) && !status.Contains("failed", StringComparison.Ordinal);
            if (requesting) Assert.True(SpinWait.SpinUntil(() => run.Player.MainThreadContext.PendingCount > 0, TimeSpan.FromSeconds(10)), "the request did not end");
            run.Player.Step(Frame);
        }

        var starts = run.Statuses.Where(s => s.Text.Contains(", 0%, ", StringComparison.Ordinal)).Select(s => s.Time).ToList();
        var ends = run.Statuses.Where(s => s.Text.Contains(", 100%, ", StringComparison.Ordinal)).Select(s => s.Time).ToList();
        Assert.Equal(5, starts.Count);
        Assert.Equal(5, ends.Count);
        for (var i = 0; i < starts.Count; i++)
        {
            // Seen in the frame the end arrives: the frame after the send, or the send frame itself for a very quick answer.
            Assert.InRange(ends[i] - starts[i], 0, Frame + 1e-6);
            // The pause, and the next file in the frame it ends (one frame later where the sum of steps rounds below
            // it); without a pause, the next file in the next frame's routine pass.
            var gap = seconds == 0 ? Frame : seconds;
            if (i + 1 < starts.Count) Assert.InRange(starts[i + 1] - ends[i], gap - 1e-6, gap + (seconds == 0 ? 0 : Frame) + 1e-6);
        }
    }

    [Fact]
    public void The_pause_after_a_file_ends_the_frame_loops_rest_when_it_is_over_and_the_next_file_starts_in_that_frame()
    {
        Preload.DownloadPauseSeconds = 1;
        app.Publish("f.bin", "content");
        app.PublishManifest([app.PublishGame(), "f.bin:" + Convert.ToHexStringLower(MD5.HashData("content"u8))]);

        using var run = app.Launch();
        run.StepUntil(() => run.Statuses.Any(s => s.Text.StartsWith("Downloading game resources ...  1/2, 100%", StringComparison.Ordinal)));
        var context = run.Player.MainThreadContext;
        // The request's end woke a rest that the stepped frames never took; that one is over.
        context.Rest(TimeSpan.Zero);
        Assert.False(context.Rest(TimeSpan.Zero));
        run.Player.ManualClock!.Advance(0.5);
        Assert.False(context.Rest(TimeSpan.Zero));
        run.Player.ManualClock.Advance(0.5);
        Assert.True(context.Rest(TimeSpan.Zero));
        Assert.DoesNotContain(run.Texts, NextFileStarts);
        run.Player.Step(0);
        Assert.Contains(run.Texts, NextFileStarts);

        static bool NextFileStarts(string text) => text.StartsWith("Downloading game resources ...  2/2, 0%", StringComparison.Ordinal);
    }
}
