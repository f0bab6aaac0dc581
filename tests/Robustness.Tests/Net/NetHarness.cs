using System.Diagnostics;
using Engine.App;
using Engine.Loop;
using Engine.Scene;
using ZANDREL;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Robustness.Tests.Net;

/// <summary>
/// A net client on a player with a manual clock, with every operation it dispatches recorded as
/// "name body" (or "NetClosed reason"). Frames run without moving the clock while waiting for posted work.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly HashSet<string> heard = [];
    private readonly TestPlayer test = new();

    public NetHarness(params string[] names)
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        MgrMessenger.Clear();
        Client = new Node("net").AddComponent<NetClient>();
        foreach (var name in names.Concat(["NetConnected", "NetClosed", "NetPacketError"]))
        {
            Client.Add(name, Record);
            heard.Add(name);
        }
    }

    public Player Player => test.Player;

    public NetClient Client { get; }

    public List<Exception> Errors => test.Errors;

    public List<string> Received { get; } = [];

    /// <summary>The longest single frame so far.</summary>
    public TimeSpan LongestFrame { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Connects on the player's own posting context, so the transport resumes in its frames.</summary>
    public void Connect(int port, bool ishb = false)
    {
        SynchronizationContext.SetSynchronizationContext(Player.MainThreadContext);
        Client.Connect("127.0.0.1", port, ishb);
    }

    /// <summary>Runs one frame without moving the clock.</summary>
    public void Step()
    {
        var watch = Stopwatch.StartNew();
        Player.Step(0);
        Frames++;
        if (watch.Elapsed > LongestFrame) LongestFrame = watch.Elapsed;
    }

    /// <summary>Runs frames until the condition holds, waiting between frames for posted work.</summary>
    public void PumpUntil(Func<bool> done, TimeSpan? patience = null) =>
        Player.PumpUntil(done, patience ?? Patience, () => $"a condition; last received: {Received.LastOrDefault()}", Step);

    /// <summary>Runs peer work off the main thread while frames keep running.</summary>
    public T Run<T>(Func<Task<T>> work) => Player.PumpDuring(work, Patience, Step);

    public void Run(Func<Task> work) => Player.PumpDuring(work, Patience, Step);

    /// <summary>What <see cref="Received"/> gets when the client dispatches <paramref name="evt"/>: null for a name no one listens to.</summary>
    public string? RecordOf(Operation evt) => heard.Contains(evt.OP) ? Describe(evt) : null;

    public void Dispose()
    {
        test.Dispose();
        MgrMessenger.Clear();
    }

    private static string Describe(Operation evt) => evt switch
    {
        NetClosed closed => $"NetClosed {closed.state}",
        OperationJson json => $"{json.OP} {json.mbody}",
        _ => evt.OP,
    };

    private void Record(Operation evt) => Received.Add(Describe(evt));
}
