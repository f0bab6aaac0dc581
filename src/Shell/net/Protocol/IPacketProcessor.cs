namespace ZANDREL.Remote.Protocol;

/// <summary>Turns received packets into operations and operations into packets to send.</summary>
public interface IPacketProcessor
{
    Operation FromPacket(Packet pkt);

    Packet ToPacket(Operation obj, Packet.PacketId cmd);
}
