/*
 * Loads the client in both directions and checks that each frame carries one operation, in order.
 * The incoming test sends a flood from a background task and notes the frame of each dispatch. The
 * outgoing test queues requests before connecting, counts the frames that begin with a ready
 * client, and compares that count with what WireReader finds on the peer's socket.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Robustness.Tests.Net;

/// <summary>The net client under floods: frames keep running, and operations travel one per frame in order.</summary>
[Collection(ProcessWide.Name)]
public sealed class NetClientFloodTests : IDisposable
{
    private readonly RawPeer peer = new();
    private readonly NetHarness net = new("A");

    public void Dispose()
    {
        net.Dispose();
        peer.Dispose();
    }

    [Fact]
    public void AFloodOf100000SmallFrames_IsDispatchedOnePerFrameInOrder_WhileFramesKeepRunning()
    {
        const int count = 100_000;
        ConnectToPeer();
        var stream = Enumerable.Range(0, count).SelectMany(i => WireFrames.Of("{\"A\":" + i + "}")).ToArray();
        var dispatchFrames = new List<int>(count);
        // A second listener beside the harness's recorder. Frames goes up only after a step
        // returns, so the number noted is that of the frames finished before; only the differences
        // matter.
        net.Client.Add("A", _ => dispatchFrames.Add(net.Frames));
        var watch = Stopwatch.StartNew();

        // Sent in the background because the flood can fill the socket buffers, and the send then
        // completes only as the client reads.
        var sending = Task.Run(() => peer.Client.SendAsync(stream, SocketFlags.None));
        // Frames back to back, as a busy game runs them; dispatch is one operation per frame.
        while (dispatchFrames.Count < count)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), $"{dispatchFrames.Count} of {count} dispatched");
            net.Step();
        }

        Assert.True(sending.IsCompletedSuccessfully);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"A {i}"), net.Received.Skip(1));
        // A difference of exactly 1 between neighbours rules out both two dispatches in one frame
        // and a frame without any.
        Assert.All(dispatchFrames.Zip(dispatchFrames.Skip(1)), pair => Assert.Equal(pair.First + 1, pair.Second));
        Assert.True(net.Client.IsReady);
        Assert.Empty(net.Errors);
        // A hang guard, not a speed target: no frame waits for the flood to be read.
        Assert.True(net.LongestFrame < TimeSpan.FromSeconds(1), $"longest frame {net.LongestFrame.TotalMilliseconds} ms");
        Console.WriteLine($"flood: {count} frames of {stream.Length / count} bytes dispatched in {watch.Elapsed.TotalSeconds:F1} s over {net.Frames} frames; longest frame {net.LongestFrame.TotalMilliseconds:F1} ms");
    }

    [Fact]
    public void TenThousandQueuedRequests_AreSentOnePerFrameInOrder()
    {
        const int count = 10_000;
        // Queued before Connect, so the whole backlog is waiting when the client becomes ready.
        for (var i = 0; i < count; i++) net.Client.Request(new OperationJson { OP = "Q", mbody = "{\"n\":" + i + "}" });
        net.Connect(peer.Port);
        var accepting = peer.AcceptAsync();

        // A frame sends when the client is ready as it begins: the frame that makes it ready has passed its send step.
        var sendingFrames = 0;
        // Steps until the peer has accepted and at least a quarter of the requests should be out.
        while (!accepting.IsCompleted || sendingFrames < 2500)
        {
            if (net.Client.IsReady) sendingFrames++;
            net.Step();
            Thread.Sleep(net.Client.IsReady ? 0 : 1);
        }
        var reader = new WireReader(peer.Client);
        // Read without running frames: no frame, no send.
        var early = reader.ReadUntilQuiet(TimeSpan.FromMilliseconds(300));
        // One request per counted frame: 2,500 such frames must have put exactly 2,500 requests on
        // the wire.
        Assert.Equal(sendingFrames, early.Count);

        while (sendingFrames < count)
        {
            if (net.Client.IsReady) sendingFrames++;
            net.Step();
        }
        var rest = reader.ReadUntilQuiet(TimeSpan.FromMilliseconds(300));

        // Both reads joined must give 0 to 9,999 without a gap or repeat; request 7 arrives as
        // {"Q":{"n":7}}.
        Assert.Equal(Enumerable.Range(0, count).Select(i => "{\"Q\":{\"n\":" + i + "}}"), early.Concat(rest));
        Assert.Empty(net.Errors);
    }

    private void ConnectToPeer()
    {
        net.Connect(peer.Port);
        net.Run(peer.AcceptAsync);
        net.PumpUntil(() => net.Received.Count > 0);
        Assert.Equal("NetConnected", net.Received[0]);
    }

    /// <summary>Reads frames from the peer's socket and gives their body texts.</summary>
    private sealed class WireReader(Socket socket)
    {
        private readonly PacketFrameReader frames = new();
        /// <summary>
        /// Keeps the bytes of an unfinished frame between receives, and between calls too.
        /// </summary>
        private readonly List<byte> pending = [];

        /// <summary>
        /// Connect set the player's synchronization context on this thread. Blocking here while
        /// continuations wait for its frames would hang, so the reading runs on the thread pool,
        /// without that context.
        /// </summary>
        public List<string> ReadUntilQuiet(TimeSpan quiet) => Task.Run(() => ReadUntilQuietAsync(quiet)).GetAwaiter().GetResult();

        private async Task<List<string>> ReadUntilQuietAsync(TimeSpan quiet)
        {
            var texts = new List<string>();
            var buffer = new byte[65536];
            while (true)
            {
                int n;
                // A new timeout for each receive measures the silence since the last bytes, not
                // the whole reading time.
                using (var timeout = new CancellationTokenSource(quiet))
                {
                    try
                    {
                        n = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        return texts;
                    }
                }
                if (n == 0) return texts;
                pending.AddRange(buffer.AsSpan(0, n));
                var sequence = new ReadOnlySequence<byte>(pending.ToArray());
                while (frames.TryParse(ref sequence, out var frame)) texts.Add(Encoding.UTF8.GetString(frame.Body));
                // TryParse moves the sequence past each whole frame, so its length is the unparsed
                // tail. With 30 bytes pending and 5 left over, the first 25 are removed.
                pending.RemoveRange(0, pending.Count - (int)sequence.Length);
            }
        }
    }
}
