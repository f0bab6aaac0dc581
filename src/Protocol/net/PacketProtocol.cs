namespace ZANDREL.Remote;

/// <summary>The two body encodings of the protocol; the client speaks only <see cref="Json"/> operation text.</summary>
public enum PacketProtocol
{
    /// <summary>Protocol Buffers bodies (defined by the protocol, not spoken by the client).</summary>
    ProtoBuf = 0,
    /// <summary>The JSON operation text {"name":object}.</summary>
    Json = 1,
}
