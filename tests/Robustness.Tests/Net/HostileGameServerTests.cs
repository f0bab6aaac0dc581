/*
 * Feeds a real client connection with bad lengths, random bodies, resets and cut frames from a raw
 * peer socket, and compares the harness's record of dispatched operations with an exact list. Each
 * test first calls ConnectToPeer, then sends bytes while frames keep running, then pumps frames
 * until the expected record appears. Whole frames sent around the damage act as markers: they show
 * what was still delivered and where delivery stopped.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using CsCheck;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Robustness.Tests.Net;

/// <summary>The net client against a game server that misbehaves on the wire: it reports the loss, never fails, and keeps order.</summary>
[Collection(ProcessWide.Name)]
public sealed class HostileGameServerTests : IDisposable
{
    private readonly RawPeer peer = new();
    private readonly NetHarness net = new("A");

    public void Dispose()
    {
        net.Dispose();
        peer.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-6)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(PacketFrameReader.DefaultMaximumFrameSize)]
    public void ABadLengthField_ClosesTheConnectionAsLost_AfterTheFramesBeforeIt(int length)
    {
        ConnectToPeer();
        // The length fills the first four bytes, big-endian; the two after it stay zero.
        var bad = new byte[6];
        BinaryPrimitives.WriteInt32BigEndian(bad, length);

        net.Run(() => peer.SendPiecesAsync([.. WireFrames.Of("{\"A\":1}"), .. bad, .. WireFrames.Of("{\"A\":2}")]));
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));

        // "A 2" follows the bad field on the wire and must not appear, while "A 1" before it must.
        Assert.Equal(["NetConnected", "A 1", "NetClosed ConnLost"], net.Received);
        Assert.False(net.Client.IsReady);
        Assert.Empty(net.Errors);
    }

    [Theory]
    [InlineData(null)]
    // One body of this case reads as an operation that no one listens to: dispatched, and heard by no one.
    [InlineData("4qw0h0_kWY21")]
    public void GarbageBodies_AreDispatchedAsOperationsInOrder_AndTheConnectionStays(string? seed)
    {
        ConnectToPeer();
        // One sample of 200 bodies, 0 to 120 bytes each. It stays at one iteration on one thread
        // because the samples would share this connection and the Received list, which holds
        // "NetConnected" just once. A null seed draws new bodies; a given seed replays its case.
        Gen.Byte.Array[0, 120].Array[200].Sample(bodies =>
        {
            var codec = new PacketProcessor();
            var stream = new List<byte>();
            var expected = new List<string> { "NetConnected" };
            for (var i = 0; i < bodies.Length; i++)
            {
                stream.AddRange(WireFrames.Of("{\"A\":" + i + "}"));
                stream.AddRange(Packet.ToBytes(new Packet { body = (byte[])bodies[i].Clone() }));
                expected.Add("A " + i);
                // The expected record comes from decoding a copy of the same body with a separate
                // codec. RecordOf gives null for a name without a listener, and then no entry is
                // expected between two markers.
                if (net.RecordOf(codec.FromPacket(new Packet { body = (byte[])bodies[i].Clone() })) is { } heard) expected.Add(heard);
            }
            // Shows that the connection still delivers after the last random body.
            stream.AddRange(WireFrames.Of("{\"A\":\"end\"}"));
            expected.Add("A \"end\"");

            net.Run(() => peer.SendPiecesAsync([.. stream]));
            net.PumpUntil(() => net.Received.Count >= expected.Count);

            Assert.Equal(expected, net.Received);
            Assert.True(net.Client.IsReady);
            Assert.Empty(net.Errors);
        }, seed: seed, iter: 1, threads: 1, print: bodies => $"{bodies.Length} bodies of {bodies.Sum(b => b.Length)} bytes");
    }

    [Fact]
    public void AServerThatResets_IsReportedLostOnce()
    {
        ConnectToPeer();

        net.Run(() => peer.SendPiecesAsync(WireFrames.Of("{\"A\":1}")));
        // Waits for delivery before the reset, since a reset can discard bytes the receiver has
        // not read yet.
        net.PumpUntil(() => net.Received.Contains("A 1"));
        // Linger with zero seconds makes Close send a reset instead of an orderly end of stream.
        peer.Client.LingerState = new LingerOption(true, 0);
        peer.Client.Close();
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));
        // Extra frames give a second loss report the chance to show up.
        for (var i = 0; i < 20; i++) net.Step();

        Assert.Equal(["NetConnected", "A 1", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void AServerThatClosesMidFrame_DeliversTheWholeFramesAndReportsTheLoss()
    {
        ConnectToPeer();
        // The body is 108 bytes long, so the first 40 bytes of the frame hold its whole length
        // field but only part of the body.
        var cut = WireFrames.Of("{\"A\":\"" + new string('x', 100) + "\"}");

        net.Run(() => peer.SendPiecesAsync([.. WireFrames.Of("{\"A\":1}"), .. cut[..40]]));
        peer.Client.Shutdown(SocketShutdown.Send);
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));

        Assert.Equal(["NetConnected", "A 1", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void BytesBeforeAnyFrameBoundary_WhoseLengthIsBeyondTheCap_CloseTheConnectionAtOnce()
    {
        ConnectToPeer();
        // The tail of a body: its first four bytes read as a length far beyond any frame.
        byte[] tail = [0x7F, 0xFF, 0xFF, 0xFF, (byte)'x', (byte)'y', (byte)'z'];

        net.Run(() => peer.SendPiecesAsync([.. tail, .. WireFrames.Of("{\"A\":1}")]));
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));

        Assert.Equal(["NetConnected", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void BytesBeforeAnyFrameBoundary_WithAPlausibleLength_WaitWithoutFailing_UntilTheServerCloses()
    {
        ConnectToPeer();
        // Starting two bytes into a length field: 00 09 00 00 reads as a frame of 576 KiB.
        var frame = WireFrames.Of("{\"A\":1}");

        net.Run(() => peer.SendPiecesAsync([.. frame[2..], .. WireFrames.Of("{\"A\":2}")]));
        // The peer sent only a few dozen bytes, far short of the 576 KiB announced, so the client
        // has to keep waiting and the whole second frame counts as part of that body.
        for (var i = 0; i < 50; i++) net.Step();
        Assert.Equal(["NetConnected"], net.Received);
        Assert.True(net.Client.IsReady);

        peer.Client.Shutdown(SocketShutdown.Send);
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));
        Assert.Equal(["NetConnected", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    /// <summary>
    /// Starts connecting, accepts on the peer while frames run, then pumps until the first record.
    /// That record must be "NetConnected", which is why the expected lists begin with it.
    /// </summary>
    private void ConnectToPeer()
    {
        net.Connect(peer.Port);
        net.Run(peer.AcceptAsync);
        net.PumpUntil(() => net.Received.Count > 0);
        Assert.Equal("NetConnected", net.Received[0]);
    }
}
