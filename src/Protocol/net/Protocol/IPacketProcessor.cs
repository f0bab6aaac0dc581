namespace ZANDREL.Remote.Protocol;

/// <summary>Turns received packets into operations and operations into packets to send.</summary>
public interface IPacketProcessor
{
    /// <summary>The operation in a received packet's plain body; never fails (an unreadable body gives <see cref="NetPacketError"/>).</summary>
    Operation FromPacket(Packet pkt);

    /// <summary>A packet with the identifier <paramref name="cmd"/> whose plain body is the operation text of <paramref name="obj"/>.</summary>
    Packet ToPacket(Operation obj, Packet.PacketId cmd);
}
