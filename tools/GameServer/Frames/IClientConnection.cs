using System.Text.Json.Serialization.Metadata;
using ZANDREL.Remote.Protocol;

namespace GameServer.Frames;

/// <summary>What the rules of a game see of one connected client.</summary>
public interface IClientConnection
{
    /// <summary>The client's number, counted from 1 in the order of connection.</summary>
    int Number { get; }

    /// <summary>Queues an operation; a client whose queue is full is too slow to keep and is dropped.</summary>
    void Send(Operation operation);

    /// <summary>Queues an operation with a JSON object record (public fields and properties).</summary>
    void Send(string name, object body);

    /// <summary>Queues an operation whose object <paramref name="type"/> writes: a contract generated at build time, without reflection.</summary>
    void Send<T>(string name, T body, JsonTypeInfo<T> type);

    /// <summary>Queues ready frames, waiting while the queue is full (a stream that keeps the queue busy).</summary>
    ValueTask SendFramesAsync(byte[] frames);

    /// <summary>A log line about what the client sent, within the client's budget; client values escaped by the caller.</summary>
    void Log(string text);
}
