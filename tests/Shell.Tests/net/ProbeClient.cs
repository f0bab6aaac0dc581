/*
 * Records each overridden transport callback before handing it to the base class, so the entry
 * exists even if the base call throws. MainThread.IsCurrent is read inside the callback itself,
 * and the concurrent queue lets a test read entries while another thread adds them.
 */
using System.Collections.Concurrent;
using Engine.Loop;

namespace ZANDREL.Remote.Tests;

/// <summary>A net client that records where its transport callbacks ran and exposes its event names.</summary>
public sealed class ProbeClient : NetClient
{
    public ConcurrentQueue<(string Callback, bool OnMainThread)> TransportCalls { get; } = new();

    public string EventName(string msg) => GetMsgName(msg);

    public AyncSocket? Transport => m_socket;

    protected override void OnConnect()
    {
        Record(nameof(OnConnect));
        base.OnConnect();
    }

    protected override void OnClose(NetState state)
    {
        // The state becomes part of the recorded text, so a test compares the name, a space and
        // the state.
        Record($"{nameof(OnClose)} {state}");
        base.OnClose(state);
    }

    protected override void OnProcessPacket(Packet pkt)
    {
        Record(nameof(OnProcessPacket));
        base.OnProcessPacket(pkt);
    }

    private void Record(string callback) => TransportCalls.Enqueue((callback, MainThread.IsCurrent));
}
