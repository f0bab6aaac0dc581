/*
 * Drives AyncSocket over real loopback connections and checks what it reports and what it puts on
 * the wire. A RawPeer plays the server with raw bytes, a TransportProbe records the socket's
 * callbacks as events, and a PostingThread stands in for the main thread on which those callbacks
 * have to run. Most tests connect through ConnectAsync, act from one side, wait on the probe and
 * then compare the whole event list, so an extra or repeated callback fails them too.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZANDREL.Remote.Tests;

public sealed class AyncSocketTests : IDisposable
{
    private readonly PostingThread main = new();
    private readonly RawPeer peer = new();
    private readonly TransportProbe probe;

    public AyncSocketTests()
    {
        probe = new TransportProbe(main);
    }

    public void Dispose()
    {
        // The posting thread goes last, because the socket's pending steps resume on it when the
        // socket and the peer close.
        probe.Socket.Close(NetState.Closed);
        peer.Dispose();
        main.Dispose();
    }

    [Fact]
    public async Task FrameInThreePieces_IsDeliveredOnceWhenWhole()
    {
        await ConnectAsync();
        var frame = WireFrames.Of("{\"A\":{\"n\":1}}");

        // The cuts fall inside the four-byte length and right after the six-byte header, so the
        // reader has to wait both for a whole header and for a whole body.
        await peer.SendPiecesAsync(frame[..2], frame[2..6], frame[6..]);
        await probe.WhenPackets(1);
        await peer.SendPiecesAsync(WireFrames.Of("{\"B\":{}}"));
        await probe.WhenPackets(1);

        Assert.Equal(["connected", "packet {\"A\":{\"n\":1}}", "packet {\"B\":{}}"], probe.Names);
        Assert.All(probe.Events, e => Assert.Equal(main.ThreadId, e.ThreadId));
    }

    [Fact]
    public async Task TwoFramesInOneReceive_AreDeliveredInOrderInOnePass()
    {
        await ConnectAsync();

        await peer.SendPiecesAsync([.. WireFrames.Of("{\"A\":1}"), .. WireFrames.Of("{\"B\":2}")]);
        await probe.WhenPackets(2);

        var packets = probe.Events.Where(e => e.Event.StartsWith("packet", StringComparison.Ordinal)).ToList();
        Assert.Equal(["packet {\"A\":1}", "packet {\"B\":2}"], packets.Select(e => e.Event));
        // Pass counts the items the posting thread has run, so equal values mean both packets came
        // out of one resumption, with no return to the queue between them.
        Assert.Equal(packets[0].Pass, packets[1].Pass);
    }

    [Fact]
    public async Task EmptyBody_IsDeliveredAsAnEmptyPacket()
    {
        var bodies = new List<byte[]?>();
        // This handler takes the packets in place of the probe's own, so the test waits for the
        // end of the connection, brought on by the peer's half close, and not for a packet.
        probe.Socket.PacketProcesser = packet => bodies.Add(packet.body);
        await ConnectAsync();

        // The length field counts the two id bytes plus the body, so 2 is the smallest valid
        // value: id 1 and no body.
        await peer.SendPiecesAsync([0, 0, 0, 2, 0, 1]);
        peer.Client.Shutdown(SocketShutdown.Send);
        await probe.WhenEnded();

        var body = Assert.Single(bodies);
        Assert.NotNull(body);
        Assert.Empty(body);
    }

    [Fact]
    public async Task PeerClosingRightAfterAFrame_DeliversTheFrameThenReportsConnLostOnce()
    {
        await ConnectAsync();

        await peer.Client.SendAsync(WireFrames.Of("{\"Bye\":{}}"), SocketFlags.None);
        peer.Client.Close();
        await probe.WhenEnded();

        Assert.Equal(["connected", "packet {\"Bye\":{}}", "closed ConnLost"], probe.Names);
        Assert.All(probe.Events, e => Assert.Equal(main.ThreadId, e.ThreadId));
    }

    [Fact]
    public async Task CloseDuringAPendingReceive_ReportsOnlyItsOwnReason()
    {
        await ConnectAsync();

        await main.Invoke(() => probe.Socket.Close(NetState.ConnHeartBeatLost));
        await probe.WhenEnded();

        Assert.Equal(["connected", "closed ConnHeartBeatLost"], probe.Names);
        // A receive of 0 bytes is how the peer sees an orderly close, which shows that the
        // connection itself was shut and not just reported as closed.
        Assert.Equal(0, await peer.Client.ReceiveAsync(new byte[1], SocketFlags.None));
    }

    [Fact]
    public async Task TwoThreadsClosingAtOnce_GiveOneCallback()
    {
        // A race may not show in a single try, so it is run 20 times, each with a new socket and
        // peer.
        for (var round = 0; round < 20; round++)
        {
            using var racePeer = new RawPeer();
            var socket = new AyncSocket();
            var reports = 0;
            var connected = new TaskCompletionSource();
            socket.SocketConnected = connected.SetResult;
            socket.SocketClosed = _ => Interlocked.Increment(ref reports);
            var connection = main.Start(() => socket.ConnectAsync("127.0.0.1", racePeer.Port, false));
            await racePeer.AcceptAsync();
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));

            using var start = new Barrier(2);
            var closers = new[] { NetState.Closed, NetState.ConnHeartBeatLost }
                .Select(state => Task.Run(() =>
                {
                    // The barrier holds each closer until the other has arrived, so that both
                    // calls to Close overlap as nearly as possible.
                    start.SignalAndWait();
                    socket.Close(state);
                }))
                .ToArray();
            await Task.WhenAll(closers);
            // The task from ConnectAsync lasts as long as the connection. Waiting for it before
            // reading the count lets a late second callback be counted.
            await connection.WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal(1, reports);
        }
    }

    [Fact]
    public async Task ConnectingToAClosedPort_ReportsConnTimeOutAndNeverConnected()
    {
        await probe.FailToConnectAsync(LoopbackPort.Unused());

        Assert.Equal(["closed ConnTimeOut"], probe.Names);
        Assert.Equal(main.ThreadId, probe.Events.Single().ThreadId);
    }

    [Fact]
    public async Task AConnectThatHangs_EndsAfterConnectTimeOutWithConnTimeOut()
    {
        // A listener whose backlog is full leaves the next connect waiting for an answer that never comes.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await filler.ConnectAsync(IPAddress.Loopback, port);
        probe.Socket.ConnectTimeOut = 200;

        await probe.FailToConnectAsync(port);

        Assert.Equal(["closed ConnTimeOut"], probe.Names);
    }

    /// <summary>
    /// The peer is listening on the port used here, so the failure can only come from the address.
    /// "localhost" fails as well, which shows that names are not looked up.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("not an address")]
    public async Task AnAddressThatIsNotNumeric_ReportsConnTimeOut(string ip)
    {
        await probe.FailToConnectAsync(peer.Port, ip);

        Assert.Equal(["closed ConnTimeOut"], probe.Names);
    }

    [Fact]
    public async Task SendAfterClose_FailsWithoutACallback()
    {
        await ConnectAsync();
        await main.Invoke(() => probe.Socket.Close(NetState.Closed));
        await probe.WhenEnded();

        // The failure goes to the caller as an exception, and the event list still holds just the
        // one close.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => probe.Socket.SendAsync(new Packet { body = [1] }));
        Assert.Equal(["connected", "closed Closed"], probe.Names);
    }

    [Fact]
    public async Task SendAsync_WritesTheFrameBytes()
    {
        await ConnectAsync();
        var body = "{\"X\":{\"n\":7}}";

        var sent = await probe.Socket.SendAsync(new Packet { body = Encoding.UTF8.GetBytes(body) });

        // The body has 13 bytes; with the four-byte length and the two-byte id that makes 19. The
        // length field holds 13 + 2 = 15, or 0x0F. The header travels in the clear and only the
        // body is XORed.
        Assert.Equal(19, sent);
        var wire = await peer.ReceiveExactlyAsync(19);
        Assert.Equal(new byte[] { 0, 0, 0, 0x0F, 0, 0 }, wire[..6]);
        Assert.Equal(WireFrames.Xor(Encoding.UTF8.GetBytes(body)), wire[6..]);
    }

    [Fact]
    public async Task AFrameOf100KiB_IsDelivered()
    {
        var text = "{\"Big\":\"" + new string('z', 100 * 1024) + "\"}";
        await ConnectAsync();

        await peer.Client.SendAsync(WireFrames.Of(text), SocketFlags.None);
        // The small frame after the large one shows that reading goes on at the right byte once a
        // body of over 100 KiB has been taken.
        await peer.Client.SendAsync(WireFrames.Of("{\"After\":{}}"), SocketFlags.None);
        await probe.WhenPackets(2);

        Assert.Equal(["connected", $"packet {text}", "packet {\"After\":{}}"], probe.Names);
    }

    /// <summary>
    /// A length of 1 cannot even cover the two id bytes, and 1 &lt;&lt; 30 announces a frame of a
    /// gibibyte. Both have to end the connection from the header alone, since no body follows.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1 << 30)]
    public async Task ALengthFieldOutOfRange_ClosesWithConnLost(int length)
    {
        await ConnectAsync();
        var header = new byte[6];
        BinaryPrimitives.WriteInt32BigEndian(header, length);

        // A valid frame goes first in the same send, to show that packets ahead of the bad header
        // are still delivered before the close.
        await peer.Client.SendAsync((byte[])[.. WireFrames.Of("{\"First\":{}}"), .. header], SocketFlags.None);
        await probe.WhenEnded();

        Assert.Equal(["connected", "packet {\"First\":{}}", "closed ConnLost"], probe.Names);
        Assert.Equal(0, await peer.Client.ReceiveAsync(new byte[1], SocketFlags.None));
    }

    private async Task ConnectAsync()
    {
        // The connect is started but not awaited until the peer has accepted, so when this returns
        // both ends are usable and "connected" is the first event.
        var connecting = probe.ConnectAsync(peer.Port);
        await peer.AcceptAsync();
        await connecting;
    }
}
