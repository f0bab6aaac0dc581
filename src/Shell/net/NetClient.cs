using System.Collections.Concurrent;
using System.Globalization;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL.Remote.Protocol;

namespace ZANDREL.Remote;

/// <summary>
/// The game-server connection as the game sees it: connects, sends requested operations, and delivers
/// every received operation on the event bus under its name followed by this client's suffix. At most
/// one operation is dispatched and one packet sent per frame.
/// </summary>
public class NetClient : Behaviour
{
    /// <summary>Heartbeat interval in seconds given to the heartbeat service.</summary>
    public const float HB_INTERVAL = 30.0f;

    private const string ServerHeartBeat = "S2C_HeartBeat";
    private static int lastIdentity;

    private readonly ConcurrentQueue<Packet> m_responses = new();
    private readonly ConcurrentQueue<Packet> m_requests = new();
    private volatile bool isReady;

    /// <summary>Suffix of this client's event names: its identity as uppercase hexadecimal.</summary>
    protected string m_hashcode;
    /// <summary>Whether the current connection echoes and watches the server's heartbeat.</summary>
    protected bool m_ishb;
    /// <summary>The heartbeat watch, made once with the client.</summary>
    protected HeartBeatService m_hbs;
    /// <summary>The current transport; null before the first connect and after a close.</summary>
    protected AyncSocket? m_socket;
    /// <summary>Address of the last connect.</summary>
    protected string m_ip = "";
    /// <summary>Port of the last connect.</summary>
    protected int m_port;

    /// <summary>Milliseconds a connect may take; copied into each new transport.</summary>
    public int ConnectTimeOut = 5000;

    /// <summary>The operation codec.</summary>
    public PacketProcessor ppc = new();

    /// <summary>A client with empty queues, a connect timeout of 5 s and a heartbeat watch of 1.5 × <see cref="HB_INTERVAL"/>.</summary>
    public NetClient()
    {
        // Identities are negative, so every suffix has eight digits and none is the ending of another.
        m_hashcode = Interlocked.Decrement(ref lastIdentity).ToString("X", CultureInfo.InvariantCulture);
        m_hbs = new HeartBeatService(this, HB_INTERVAL);
    }

    /// <summary>True from the connected report to the closed report of the current connection; gates sending.</summary>
    public bool IsReady
    {
        get => isReady;
        protected set => isReady = value;
    }

    /// <summary>Connects to a numeric IPv4 address without watching heartbeats.</summary>
    public void Connect(string ip, int port) => Connect(ip, port, false);

    /// <summary>
    /// Closes the current connection (reported as "NetClosed" with <see cref="NetState.Closed"/>) and starts a new one;
    /// "NetConnected" or "NetClosed" follows. With <paramref name="ishb"/>, server heartbeats are echoed and watched.
    /// </summary>
    public void Connect(string ip, int port, bool ishb)
    {
        m_ip = ip;
        m_port = port;
        m_ishb = ishb;
        m_socket?.Close(NetState.Closed);
        var socket = new AyncSocket
        {
            ConnectTimeOut = ConnectTimeOut,
            PacketProcesser = OnProcessPacket,
            SocketClosed = OnClose,
            SocketConnected = OnConnect,
        };
        m_socket = socket;
        _ = socket.ConnectAsync(ip, port, false);
    }

    /// <summary>Ends the current connection with <paramref name="state"/>; a second call does nothing.</summary>
    public void Close(NetState state)
    {
        if (m_ishb) m_hbs.Stop();
        if (m_socket is null) return;
        var socket = m_socket;
        m_socket = null;
        socket.Close(state);
    }

    /// <summary>Queues an operation for sending; it is encoded now, so later changes to it do not travel.</summary>
    public void Request(Operation evt)
    {
        evt.Mtime = Time.SecondsPrecise;
        m_requests.Enqueue(ppc.ToPacket(evt, Packet.PacketId.Empty));
    }

    /// <summary>Makes <paramref name="callback"/> the only callback for operation <paramref name="msg"/> of this client.</summary>
    public void On(string msg, Action<Operation> callback) => MgrMessenger.On(GetMsgName(msg), callback);

    /// <summary>Adds a callback for operation <paramref name="msg"/> of this client.</summary>
    public void Add(string msg, Action<Operation> callback) => MgrMessenger.Add(GetMsgName(msg), callback);

    /// <summary>Removes one registration of <paramref name="callback"/> for operation <paramref name="msg"/>.</summary>
    public void Remove(string msg, Action<Operation> callback) => MgrMessenger.Remove(GetMsgName(msg), callback);

    /// <summary>Drops every callback for operation <paramref name="msg"/> of this client.</summary>
    public void Off(string msg) => MgrMessenger.Off(GetMsgName(msg));

    /// <summary>Drops every callback of this client.</summary>
    public void ClearEvt() => MgrMessenger.RemoveMatched(name => name.EndsWith(m_hashcode, StringComparison.Ordinal));

    /// <summary>Drops every callback of this client except those for the server heartbeat.</summary>
    public void ClearEvtExceptHB() => MgrMessenger.RemoveMatched(name =>
        name.EndsWith(m_hashcode, StringComparison.Ordinal) && !name.StartsWith(ServerHeartBeat, StringComparison.Ordinal));

    /// <summary>Discards every packet waiting to be sent.</summary>
    public void RequestClear()
    {
        while (m_requests.TryDequeue(out _))
        {
        }
    }

    /// <summary>The event name of an operation name for this client: the name followed by its suffix.</summary>
    protected string GetMsgName(string msg) => msg + m_hashcode;

    /// <summary>Calls this client's callbacks for the operation name on the event bus.</summary>
    protected void Emit(string msg, Operation evt) => MgrMessenger.Emit(GetMsgName(msg), evt);

    /// <summary>Transport callback: the connection is ready; queues "NetConnected" and starts the heartbeat watch if asked for.</summary>
    protected virtual void OnConnect()
    {
        IsReady = true;
        m_responses.Enqueue(ppc.ToPacket(new NetConnected(), Packet.PacketId.Empty));
        if (m_ishb) m_hbs.Start();
    }

    /// <summary>The transport ended: queues "NetClosed" and ends the heartbeat check of that connection.</summary>
    protected virtual void OnClose(NetState state)
    {
        IsReady = false;
        m_responses.Enqueue(ppc.ToPacket(new NetClosed { state = state }, Packet.PacketId.Empty));
        m_hbs.Stop();
    }

    /// <summary>Transport callback: a frame arrived; queues it for dispatch.</summary>
    protected virtual void OnProcessPacket(Packet pkt) => m_responses.Enqueue(pkt);

    /// <summary>Dispatches at most one received operation (echoing a watched heartbeat) and sends at most one queued packet.</summary>
    protected override void OnUpdate()
    {
        if (m_responses.TryDequeue(out var packet))
        {
            var evt = ppc.FromPacket(packet);
            evt.Mtime = Time.SecondsPrecise;
            if (m_ishb && evt.OP == ServerHeartBeat)
            {
                m_requests.Enqueue(ppc.ToPacket(evt, Packet.PacketId.Empty));
                m_hbs.m_lastTime = Time.Seconds;
            }
            Emit(evt.OP, evt);
        }
        if (IsReady && m_socket is { } socket && m_requests.TryDequeue(out var request))
        {
            _ = socket.SendAsync(request);
        }
    }

    /// <summary>Closes the connection with <see cref="NetState.Closed"/>.</summary>
    protected override void OnDisable() => Close(NetState.Closed);
}
