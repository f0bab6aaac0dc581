/*
 * Tests the network client as a component inside a running player, against a RawPeer on loopback.
 * The socket works in real time while the game clock moves only through Player.Step, so tests pump
 * frames with PumpUntil or Run until network work has arrived, and step the clock to make timeouts
 * happen. The constructor subscribes Record to the events of interest, and received collects them
 * in order with their frame and thread. Most tests start with ConnectToPeer, which leaves
 * "NetConnected" as the first entry, and later counts and indexes include it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Shell.Tests;
using ZANDREL.Remote.Protocol;

namespace ZANDREL.Remote.Tests;

public sealed class NetClientTests : PlayerTest
{
    /// <summary>
    /// Limits how long a pump may wait in real time; it has nothing to do with the game clock.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly RawPeer peer = new();
    private readonly ProbeClient client;
    private readonly List<(string Text, int Frame, bool OnMainThread)> received = [];

    public NetClientTests()
    {
        // MgrMessenger is static, so callbacks left by another test would still be called. It is
        // cleared here and again in Dispose.
        MgrMessenger.Clear();
        client = new Node("net").AddComponent<ProbeClient>();
        // "NetPacketError" is listed so that a packet that fails to decode shows up as an extra
        // entry and breaks the exact lists below.
        foreach (var name in new[] { "NetConnected", "NetClosed", "NetPacketError", "S2C_HeartBeat", "A", "B", "C" })
        {
            client.Add(name, Record);
        }
    }

    public override void Dispose()
    {
        peer.Dispose();
        MgrMessenger.Clear();
        base.Dispose();
    }

    [Fact]
    public void ARequestBeforeConnect_IsTheFirstFrameSentAfterNetConnected()
    {
        client.Request(new OperationJson { OP = "X", mbody = "{\"n\":7}" });
        client.Request(new OperationJson { OP = "Y", mbody = "{}" });

        ConnectToPeer();
        // Nineteen bytes are exactly the first request's frame: 4 for the length, 2 for the id and
        // 13 for the body. The second request stays unread behind it, so this also checks that
        // requests keep their order.
        var wire = Run(() => peer.ReceiveExactlyAsync(19));

        Assert.Equal(new byte[] { 0, 0, 0, 0x0F, 0, 0 }, wire[..6]);
        Assert.Equal("{\"X\":{\"n\":7}}", Encoding.UTF8.GetString(Packet.FromBytes(wire).body!));
        Assert.Equal("NetConnected", received[0].Text);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ThreeFramesArrivingAtOnce_AreDispatchedInThreeSuccessiveFrames()
    {
        ConnectToPeer();

        Run(() => peer.SendPiecesAsync([.. WireFrames.Of("{\"A\":1}"), .. WireFrames.Of("{\"B\":2}"), .. WireFrames.Of("{\"C\":3}")]));
        PumpUntil(() => received.Count == 4);

        var game = received.Skip(1).ToList();
        Assert.Equal(["A 1", "B 2", "C 3"], game.Select(r => r.Text));
        // The packets arrive together but are handed out one per frame, so the frame numbers have
        // to rise by exactly one.
        Assert.Equal([game[0].Frame, game[0].Frame + 1, game[0].Frame + 2], game.Select(r => r.Frame));
    }

    [Fact]
    public void AServerHeartBeat_IsEmittedAndEchoedWithExactBytes()
    {
        ConnectToPeer(ishb: true);

        Run(() => peer.SendPiecesAsync(WireFrames.Of("{\"S2C_HeartBeat\":{\"t\":1}}")));
        // The echo carries an empty object whatever the server sent, here {"t":1}. Its body has 20
        // bytes, so the length field is 22, or 0x16, and the frame is 26 bytes.
        var echo = Run(() => peer.ReceiveExactlyAsync(26));

        Assert.Equal(new byte[] { 0, 0, 0, 0x16, 0, 0 }, echo[..6]);
        Assert.Equal(WireFrames.Xor(Encoding.UTF8.GetBytes("{\"S2C_HeartBeat\":{}}")), echo[6..]);
        Assert.Contains(received, r => r.Text == "S2C_HeartBeat");
    }

    [Fact]
    public void WithoutTheHeartBeatFlag_AServerHeartBeatIsEmittedOnly()
    {
        ConnectToPeer(ishb: false);

        Run(() => peer.SendPiecesAsync(WireFrames.Of("{\"S2C_HeartBeat\":{}}")));
        PumpUntil(() => received.Any(r => r.Text == "S2C_HeartBeat"));
        // Absence of an echo cannot be waited for, so a request is sent after the heartbeat. An
        // echo would have reached the peer ahead of it and been read as the first frame.
        client.Request(new OperationJson { OP = "After", mbody = "{}" });
        var first = Run(() => peer.ReceiveExactlyAsync(18));

        Assert.Equal("{\"After\":{}}", Encoding.UTF8.GetString(Packet.FromBytes(first).body!));
    }

    [Fact]
    public void ClearEvtExceptHB_KeepsOnlyThisClientsHeartBeatCallbacks()
    {
        var other = new Node("other").AddComponent<ProbeClient>();
        var calls = new List<string>();
        client.On("S2C_HeartBeat", _ => calls.Add("mine heartbeat"));
        client.On("X", _ => calls.Add("mine X"));
        other.On("X", _ => calls.Add("other X"));

        // The first round of emits reaches this client's heartbeat callback but not its X. After
        // ClearEvt the second round reaches neither, while the other client's X is called both
        // times.
        client.ClearEvtExceptHB();
        EmitAll(other);
        client.ClearEvt();
        EmitAll(other);

        Assert.Equal(["mine heartbeat", "other X", "other X"], calls);
        // An empty name leaves just the prefix that keeps one client's events apart from
        // another's.
        Assert.Equal(8, client.EventName("").Length);
    }

    [Fact]
    public void ConnectWhileConnected_ReportsClosedForTheOldConnectionThenConnected()
    {
        ConnectToPeer();
        using var second = new RawPeer();

        Connect(second.Port);
        Run(second.AcceptAsync);
        PumpUntil(() => received.Count == 3);

        Assert.Equal(["NetConnected", "NetClosed Closed", "NetConnected"], received.Select(r => r.Text));
        Assert.Equal(0, Run(() => peer.Client.ReceiveAsync(new byte[1], SocketFlags.None)));
    }

    [Fact]
    public void CloseTwice_ReportsOnce()
    {
        ConnectToPeer();

        client.Close(NetState.Closed);
        client.Close(NetState.ConnLost);
        // Five frames with the clock standing still give a second report every chance to appear.
        Player.Step(0, 5);

        Assert.Equal(["NetConnected", "NetClosed Closed"], received.Select(r => r.Text));
        Assert.False(client.IsReady);
    }

    [Fact]
    public void Disabling_ClosesAndTheReportWaitsForReEnabling()
    {
        ConnectToPeer();

        client.Enabled = false;
        // The connection is closed while the component is disabled; just the report is held back
        // until it is enabled again.
        Assert.Equal(0, Run(() => peer.Client.ReceiveAsync(new byte[1], SocketFlags.None)));
        Player.Step(0, 5);
        Assert.Equal(["NetConnected"], received.Select(r => r.Text));

        client.Enabled = true;
        Frame();
        Assert.Equal(["NetConnected", "NetClosed Closed"], received.Select(r => r.Text));
    }

    [Fact]
    public void NoHeartBeatFor45Seconds_ClosesWithConnHeartBeatLost()
    {
        ConnectToPeer(ishb: true);

        // 44.9 seconds stay below the limit of 45, and the 0.2 added below brings the silence to
        // 45.1. The close happens in that step, but its event is dispatched in the next frame,
        // hence the extra step of 0.
        Player.Step(44.9);
        Player.Step(0);
        Assert.True(client.IsReady);
        Player.Step(0.2);
        Assert.False(client.IsReady);
        Player.Step(0);

        Assert.Equal(["NetConnected", "NetClosed ConnHeartBeatLost"], received.Select(r => r.Text));
        Assert.Equal(0, Run(() => peer.Client.ReceiveAsync(new byte[1], SocketFlags.None)));
    }

    [Fact]
    public void AHeartBeatWithinTheSilence_KeepsTheConnectionUntil45SecondsAfterIt()
    {
        ConnectToPeer(ishb: true);
        Player.Step(30);
        Run(() => peer.SendPiecesAsync(WireFrames.Of("{\"S2C_HeartBeat\":{}}")));
        PumpUntil(() => received.Any(r => r.Text == "S2C_HeartBeat"));

        // This makes 50 seconds since the connect but 20 since the heartbeat, so the connection
        // has to be still up. Pumping does not move the clock, and the next 45 seconds bring the
        // silence to 65.
        Player.Step(20);
        Assert.True(client.IsReady);
        Player.Step(45);
        Assert.False(client.IsReady);
        Player.Step(0);

        Assert.Equal("NetClosed ConnHeartBeatLost", received[^1].Text);
    }

    [Fact]
    public void TheHeartBeatCheckEndsWithItsConnection()
    {
        ConnectToPeer(ishb: true);
        using var second = new RawPeer();
        Connect(second.Port);
        Run(second.AcceptAsync);
        PumpUntil(() => received.Count == 3);

        // The second connection was made without the heartbeat flag, so if it closed after 100
        // seconds, the first connection's check would have outlived it. The routine count confirms
        // that none is left running.
        Player.Step(100);
        Player.Step(0);

        Assert.True(client.IsReady);
        Assert.Equal(0, Player.RunningRoutineCount);
    }

    [Fact]
    public void EveryTransportAndScriptCallback_RunsOnTheMainThread()
    {
        ConnectToPeer(ishb: true);
        Run(() => peer.SendPiecesAsync([.. WireFrames.Of("{\"A\":1}"), .. WireFrames.Of("{\"S2C_HeartBeat\":{}}")]));
        // Both packets have to be dispatched before the peer closes, so that the order of
        // callbacks below is fixed.
        PumpUntil(() => received.Count == 3);
        peer.Client.Close();
        PumpUntil(() => received.Count == 4);

        Assert.Equal("NetClosed ConnLost", received[^1].Text);
        Assert.Equal(["OnConnect", "OnProcessPacket", "OnProcessPacket", "OnClose ConnLost"], client.TransportCalls.Select(c => c.Callback));
        Assert.All(client.TransportCalls, c => Assert.True(c.OnMainThread, c.Callback));
        Assert.All(received, r => Assert.True(r.OnMainThread, r.Text));
    }

    [Fact]
    public void ARefusedPort_ReportsConnTimeOut()
    {
        Connect(LoopbackPort.Unused());
        PumpUntil(() => received.Count == 1);

        Assert.Equal("NetClosed ConnTimeOut", received[0].Text);
    }

    [Fact]
    public void AnIPv6Address_ConnectsToAnIPv6Peer()
    {
        using var peer6 = new RawPeer(IPAddress.IPv6Loopback);
        Connect(peer6.Port, ip: "::1");
        Run(peer6.AcceptAsync);
        PumpUntil(() => received.Count > 0);

        Assert.Equal("NetConnected", received[0].Text);
        Assert.Equal(AddressFamily.InterNetworkV6, peer6.Client.RemoteEndPoint!.AddressFamily);
    }

    /// <summary>
    /// -1 and 65536 lie just outside the range of port numbers, and the last row fails on its
    /// address. Each has to end in the ordinary report and not in an exception or a logged error.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", -1)]
    [InlineData("127.0.0.1", 65536)]
    [InlineData("::1", int.MaxValue)]
    [InlineData("not an address", 80)]
    public void AConnectThatCannotBeMade_ReportsConnTimeOutExactlyOnce(string ip, int port)
    {
        Connect(port, ip: ip);
        PumpUntil(() => received.Count == 1);
        // A second report could still be on its way, so 20 more frames are run, each after waiting
        // up to 5 ms for posted work.
        for (var i = 0; i < 20; i++)
        {
            SpinWait.SpinUntil(() => Player.MainThreadContext.PendingCount > 0, 5);
            Player.Step(0);
        }

        Assert.Equal(["NetClosed ConnTimeOut"], received.Select(r => r.Text));
        Assert.Empty(Errors);
    }

    private void Record(Operation evt)
    {
        // Text and time are taken at delivery. JSON operations keep their body and closes their
        // state; other events are recorded by OP alone.
        var text = evt switch
        {
            OperationJson json => $"{json.OP} {json.mbody}",
            NetClosed closed => $"NetClosed {closed.state}",
            _ => evt.OP,
        };
        received.Add((text, Time.FrameCount, MainThread.IsCurrent));
    }

    private void EmitAll(ProbeClient other)
    {
        MgrMessenger.Emit<Operation>(client.EventName("S2C_HeartBeat"), new S2C_HeartBeat());
        MgrMessenger.Emit<Operation>(client.EventName("X"), new OperationJson());
        MgrMessenger.Emit<Operation>(other.EventName("X"), new OperationJson());
    }

    private void ConnectToPeer(bool ishb = false)
    {
        Connect(peer.Port, ishb);
        Run(peer.AcceptAsync);
        // Any first event ends the wait, so a failed connect shows up in the assert below and not
        // as a timeout. This holds only while received is still empty.
        PumpUntil(() => received.Count > 0);
        Assert.Equal("NetConnected", received[0].Text);
    }

    /// <summary>
    /// Connects on the main thread's own posting context. The test runner puts a context of its own in
    /// place during a test; steps resuming through that one would leave work it waits for after the test.
    /// </summary>
    private void Connect(int port, bool ishb = false, string ip = "127.0.0.1")
    {
        SynchronizationContext.SetSynchronizationContext(Player.MainThreadContext);
        client.Connect(ip, port, ishb);
    }

    /// <summary>Runs frames without moving the clock until the condition holds, waiting between frames for posted work.</summary>
    private void PumpUntil(Func<bool> done) => Player.PumpUntil(done, Patience);

    /// <summary>Runs peer work off the main thread while frames keep running.</summary>
    private T Run<T>(Func<Task<T>> work) => Player.PumpDuring(work, Patience);

    /// <summary>
    /// For peer work without a result, such as accepting.
    /// </summary>
    private void Run(Func<Task> work) => Player.PumpDuring(work, Patience);
}
