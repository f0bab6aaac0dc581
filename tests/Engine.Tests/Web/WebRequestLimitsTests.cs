/*
 * Checks how a web request ends when a server sends too much or too slowly, or when the disk
 * cannot take the body. Tests script a loopback server's raw answer, set limits on the request
 * before it is sent, and let Run step the player until the request is done. They then read the
 * request's flags, error text and byte count, and look for the target file in a temporary
 * directory. The last test sends nothing and only reads the default limits.
 */
using System.Diagnostics;
using System.Text;
using Engine.Tests.Storage;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>The bounds a request puts on what a server sends: body size, rate, the target disk's free space.</summary>
public sealed class WebRequestLimitsTests : PlayerTest
{
    /// <summary>
    /// This is an int, so sizes of 2 GiB and more need a long operand, as in 64L * MiB.
    /// </summary>
    private const int MiB = 1 << 20;
    private readonly TempDirectory temp = new();

    public override void Dispose()
    {
        temp.Dispose();
        base.Dispose();
    }

    /// <summary>A body without a length that never ends: 64 KiB pieces until the client goes away.</summary>
    private static LoopbackHttpServer EndlessServer() => new(async (_, s) =>
    {
        // Without a Content-Length the body lasts until the connection closes, so the client
        // cannot refuse it up front and has to count bytes as they come.
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"));
        // The write loop has no exit of its own: it ends when a write fails because the client
        // closed the connection, and the server's ServeAsync swallows that IOException.
        var piece = new byte[64 * 1024];
        while (true) await s.WriteAsync(piece);
    });

    private void Run(WebRequest request)
    {
        request.Send();
        Player.StepUntil(() => request.IsDone, describe: () => "the request to end");
    }

    /// <summary>
    /// Text and file bodies have separate caps, so each case sets only the one that applies to it.
    /// In the text case no target is given.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_endless_body_ends_at_its_cap_as_too_large_and_leaves_no_file(bool toFile)
    {
        using var server = EndlessServer();
        var target = temp.File("endless.bin");
        using var request = WebRequest.Get(server.Url("/endless"));
        if (toFile)
        {
            request.SaveBodyToFile(target);
            request.MaxFileBytes = 2 * MiB;
        }
        else
        {
            request.MaxTextBytes = 2 * MiB;
        }

        Run(request);

        Assert.True(request.IsTooLarge);
        // Passing the cap raises the network error flag as well, but not the write error flag,
        // which is kept for the disk.
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsWriteError);
        // The cap is 2,097,152 bytes, or 32 of the server's 64 KiB pieces. The count must not pass
        // it although the server offers more.
        Assert.InRange(request.BytesReceived, 0, 2 * MiB);
        Assert.Contains("2,097,152 bytes", request.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(target));
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void An_announced_length_over_the_cap_is_refused_before_a_byte_is_read()
    {
        // Only the head is sent, announcing 5 GiB. A client that went on to read the body would
        // find it cut short instead of too large.
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.WriteHeadAsync(s, 200, 5L << 30));
        var target = temp.File("huge.bin");
        using var request = WebRequest.Get(server.Url("/huge"));
        request.SaveBodyToFile(target);
        // The long literal matters: in int arithmetic 4 << 30 is 0.
        request.MaxFileBytes = 4L << 30;

        Run(request);

        Assert.True(request.IsTooLarge);
        Assert.Equal(0, request.BytesReceived);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_body_that_trickles_in_below_the_minimum_rate_is_stalled()
    {
        // One byte per 50 ms is at most 20 B/s against a minimum of 1,024. Bytes keep coming, so
        // it is the rate and not silence that ends the request.
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(s, 200, 100_000);
            for (var i = 0; i < 1000; i++)
            {
                await s.WriteAsync(new byte[1]);
                await s.FlushAsync();
                await Task.Delay(50);
            }
        });
        using var request = WebRequest.Get(server.Url("/trickle"));
        request.MinimumRate = new MinimumRate(1024, TimeSpan.FromSeconds(1));
        var watch = Stopwatch.StartNew();

        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsTooLarge);
        Assert.Contains("below the minimum of 1,024 B/s", request.Error, StringComparison.Ordinal);
        // A verdict needs one full window of a second. The handler's 1000 delays would take at
        // least 50 seconds, so ending within 5 shows that the client gave up first.
        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// The rate has to be taken over the latest window. Averaged from the start, 2 MiB would stay
    /// above 1,024 B/s for 2,048 seconds.
    /// </summary>
    [Fact]
    public void A_body_that_comes_fast_and_then_stops_for_longer_than_the_window_is_stalled_one_window_after_its_last_byte()
    {
        using var stop = new CancellationTokenSource();
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(s, 200, 4 * MiB);
            await s.WriteAsync(new byte[2 * MiB]);
            await s.FlushAsync();
            // Well within the idle timeout: only the rate over the window can end the body early.
            await Task.Delay(TimeSpan.FromSeconds(15), stop.Token);
            await s.WriteAsync(new byte[2 * MiB]);
        });
        var target = temp.File("stops.bin");
        using var request = WebRequest.Get(server.Url("/stops"));
        request.SaveBodyToFile(target);
        request.MinimumRate = new MinimumRate(1024, TimeSpan.FromSeconds(1));
        var watch = Stopwatch.StartNew();

        Run(request);
        // Ends the handler's 15 second delay by cancellation, so the second half is not written.
        stop.Cancel();

        Assert.True(request.IsNetworkError);
        Assert.Contains("below the minimum of 1,024 B/s", request.Error, StringComparison.Ordinal);
        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_body_above_the_minimum_rate_arrives()
    {
        var body = new byte[300_000];
        Random.Shared.NextBytes(body);
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(s, 200, body.Length);
            // The 300,000 bytes go out in exactly 15 pieces of 20,000, so the last slice ends at
            // the array's end. The delays add up to 1.5 seconds, longer than one rate window.
            for (var offset = 0; offset < body.Length; offset += 20_000)
            {
                await s.WriteAsync(body.AsMemory(offset, 20_000));
                await s.FlushAsync();
                await Task.Delay(100);
            }
        });
        var target = temp.File("steady.bin");
        using var request = WebRequest.Get(server.Url("/steady"));
        request.SaveBodyToFile(target);
        request.MinimumRate = new MinimumRate(1024, TimeSpan.FromSeconds(1));

        Run(request);

        Assert.False(request.IsNetworkError);
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// With an announced length the check can fail before any body is read; without one it can only
    /// fail while the body arrives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disk_without_the_free_space_to_keep_is_a_write_error_and_leaves_no_file(bool announced)
    {
        using var server = announced
            ? new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 200, new byte[3 * MiB]))
            : EndlessServer();
        var target = temp.File("full.bin");
        using var request = WebRequest.Get(server.Url("/full"));
        request.SaveBodyToFile(target);
        // More than any disk has free: the check fails as on a full disk.
        request.FreeSpaceReserve = long.MaxValue / 2;

        Run(request);

        Assert.True(request.IsWriteError);
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsTooLarge);
        Assert.Contains("bytes free", request.Error, StringComparison.Ordinal);
        // Zero bytes are allowed when the length was announced; otherwise up to 2 MiB may come in
        // before the check stops the body.
        Assert.InRange(request.BytesReceived, 0, announced ? 0 : 2 * MiB);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_target_that_cannot_be_created_is_a_write_error()
    {
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 200, "x"u8.ToArray()));
        var target = temp.File("dir");
        // A directory already holds the target's name, so no file can be created there.
        Directory.CreateDirectory(target);
        using var request = WebRequest.Get(server.Url("/dir"));
        request.SaveBodyToFile(target);

        Run(request);

        Assert.True(request.IsWriteError);
        Assert.Contains(target, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_settings_nothing_is_capped_but_the_disk_keeps_64_MiB()
    {
        using var request = WebRequest.Get("http://127.0.0.1/");

        Assert.Equal(long.MaxValue, request.MaxTextBytes);
        Assert.Equal(long.MaxValue, request.MaxFileBytes);
        Assert.Equal(MinimumRate.None, request.MinimumRate);
        Assert.Equal(64L * MiB, request.FreeSpaceReserve);
    }
}
