using System.Buffers.Binary;
using System.Net.Sockets;
using CsCheck;
using ZANDREL.Remote;
using ZANDREL.Remote.Tests;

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
        var bad = new byte[6];
        BinaryPrimitives.WriteInt32BigEndian(bad, length);

        net.Run(() => peer.SendPiecesAsync([.. Frames.Of("{\"A\":1}"), .. bad, .. Frames.Of("{\"A\":2}")]));
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));

        Assert.Equal(["NetConnected", "A 1", "NetClosed ConnLost"], net.Received);
        Assert.False(net.Client.IsReady);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void GarbageBodies_AreDispatchedAsOperationsInOrder_AndTheConnectionStays()
    {
        ConnectToPeer();
        var bodies = Gen.Byte.Array[0, 120].Array[200].Single();
        var stream = bodies.SelectMany((body, i) => Frames.Of("{\"A\":" + i + "}").Concat(Packet.ToBytes(new Packet { body = (byte[])body.Clone() }))).ToArray();

        net.Run(() => peer.SendPiecesAsync(stream));
        net.PumpUntil(() => net.Received.Count == 1 + 2 * bodies.Length);

        Assert.Equal(Enumerable.Range(0, bodies.Length).Select(i => $"A {i}"), net.Received.Where(r => r.StartsWith("A ", StringComparison.Ordinal) && int.TryParse(r[2..], out _)));
        Assert.True(net.Client.IsReady);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void AServerThatResets_IsReportedLostOnce()
    {
        ConnectToPeer();

        net.Run(() => peer.SendPiecesAsync(Frames.Of("{\"A\":1}")));
        net.PumpUntil(() => net.Received.Contains("A 1"));
        peer.Client.LingerState = new LingerOption(true, 0);
        peer.Client.Close();
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));
        for (var i = 0; i < 20; i++) net.Step();

        Assert.Equal(["NetConnected", "A 1", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void AServerThatClosesMidFrame_DeliversTheWholeFramesAndReportsTheLoss()
    {
        ConnectToPeer();
        var cut = Frames.Of("{\"A\":\"" + new string('x', 100) + "\"}");

        net.Run(() => peer.SendPiecesAsync([.. Frames.Of("{\"A\":1}"), .. cut[..40]]));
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

        net.Run(() => peer.SendPiecesAsync([.. tail, .. Frames.Of("{\"A\":1}")]));
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));

        Assert.Equal(["NetConnected", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    [Fact]
    public void BytesBeforeAnyFrameBoundary_WithAPlausibleLength_WaitWithoutFailing_UntilTheServerCloses()
    {
        ConnectToPeer();
        // Starting two bytes into a length field: 00 09 00 00 reads as a frame of 576 KiB.
        var frame = Frames.Of("{\"A\":1}");

        net.Run(() => peer.SendPiecesAsync([.. frame[2..], .. Frames.Of("{\"A\":2}")]));
        for (var i = 0; i < 50; i++) net.Step();
        Assert.Equal(["NetConnected"], net.Received);
        Assert.True(net.Client.IsReady);

        peer.Client.Shutdown(SocketShutdown.Send);
        net.PumpUntil(() => net.Received.Contains("NetClosed ConnLost"));
        Assert.Equal(["NetConnected", "NetClosed ConnLost"], net.Received);
        Assert.Empty(net.Errors);
    }

    private void ConnectToPeer()
    {
        net.Connect(peer.Port);
        net.Run(peer.AcceptAsync);
        net.PumpUntil(() => net.Received.Count > 0);
        Assert.Equal("NetConnected", net.Received[0]);
    }
}
