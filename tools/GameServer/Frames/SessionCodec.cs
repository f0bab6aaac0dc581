using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace GameServer.Frames;

/// <summary>
/// The operation codec as a session uses it: received bodies are read through a character view, so only
/// the operation's name and object become strings, not the whole text as well.
/// </summary>
internal sealed class SessionCodec : PacketProcessor
{
    public override Operation FromPacket(Packet pkt) => _FromPacketSpan(pkt);
}
