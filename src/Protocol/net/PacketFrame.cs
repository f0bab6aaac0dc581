namespace ZANDREL.Remote;

/// <summary>One received frame: its identifier and its deciphered body.</summary>
public readonly record struct PacketFrame(ushort Id, byte[] Body)
{
    /// <summary>The packet of this frame, its body still enciphered as it came.</summary>
    public Packet ToPacket() => new() { id = Id, body = Body };
}
