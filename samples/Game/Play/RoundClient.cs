using Engine.App;
using Engine.Scene;
using Engine.Scripting;
using TargetRush.Data;
using TargetRush.Play.Messages;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace TargetRush.Play;

/// <summary>
/// The game's connection to the game server: a <see cref="NetClient"/> on its own node that echoes
/// the server's heartbeats, the round's requests as <see cref="OperationJson"/>, and the server's
/// answers handed on as typed messages.
/// </summary>
public sealed class RoundClient
{
    private readonly NetClient client;

    public RoundClient(Node parent, ServerAddress address)
    {
        Address = address;
        client = new Node("GameServer", parent).AddComponent<NetClient>();
        client.On("NetConnected", _ => Connected?.Invoke());
        client.On("NetClosed", operation => Closed?.Invoke(((NetClosed)operation).state));
        client.On("NetPacketError", operation => Log.Warning("The game server sent an unreadable packet."));
        client.On(RoundMessage.HeartBeat, _ => HeartBeat?.Invoke());
        client.On(RoundMessage.RoundStarted, operation => Read(operation, RoundStarted));
        client.On(RoundMessage.TargetShown, operation => Read(operation, TargetShown));
        client.On(RoundMessage.HitScored, operation => Read(operation, HitScored));
        client.On(RoundMessage.RoundEnded, operation => Read(operation, RoundEnded));
    }

    public ServerAddress Address { get; }

    /// <summary>Seconds a connect may take before it is given up.</summary>
    public float ConnectSeconds => client.ConnectTimeOut / 1000f;

    public bool IsConnected => client.IsReady;

    public event Action? Connected;

    /// <summary>The connection ended, for the reason given.</summary>
    public event Action<NetState>? Closed;

    /// <summary>A server heartbeat arrived (and was echoed).</summary>
    public event Action? HeartBeat;

    public event Action<RoundStart>? RoundStarted;

    public event Action<TargetShown>? TargetShown;

    public event Action<HitResult>? HitScored;

    public event Action<RoundEnd>? RoundEnded;

    /// <summary>Connects (again), watching the server's heartbeat; "Connected" or "Closed" follows.</summary>
    public void Connect() => client.Connect(Address.ip, Address.port, true);

    public void StartRound() => Send(RoundMessage.StartRound, "{}");

    public void Hit(int id) => Send(RoundMessage.Hit, JsonMapper.ToJson(new HitRequest { id = id }));

    /// <summary>Ends the connection (or the attempt) that waited too long for the server; "Closed" follows.</summary>
    public void GiveUp() => client.Close(NetState.ConnTimeOut);

    /// <summary>Drops this client's callbacks and closes the connection; for leaving the scene.</summary>
    public void Leave()
    {
        client.ClearEvt();
        client.Close(NetState.Closed);
    }

    private void Send(string name, string body) => client.Request(new OperationJson { OP = name, mbody = body });

    private static void Read<T>(Operation operation, Action<T>? handler) where T : class
    {
        if (operation is not OperationJson json) return;
        T? message;
        try
        {
            message = JsonMapper.ToObject<T>(json.mbody);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"The game server's {json.OP} is unreadable: {e.Message}");
            return;
        }
        if (message is not null) handler?.Invoke(message);
    }
}
