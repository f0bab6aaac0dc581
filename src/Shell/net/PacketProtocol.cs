namespace ZANDREL.Remote;

/// <summary>The two body encodings of the protocol; the client speaks only <see cref="Json"/> operation text.</summary>
public enum PacketProtocol
{
    ProtoBuf = 0,
    Json = 1,
}
