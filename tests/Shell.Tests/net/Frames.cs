using System.Text;

namespace ZANDREL.Remote.Tests;

/// <summary>Frame bytes as the server sends them.</summary>
internal static class Frames
{
    public static byte[] Of(string text, ushort id = 0) => Packet.ToBytes(new Packet { id = id, body = Encoding.UTF8.GetBytes(text) });
}
