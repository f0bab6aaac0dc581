using System.Text;
using ZANDREL.Remote;

namespace TestKit;

/// <summary>Frame bytes as the server sends them.</summary>
public static class Frames
{
    public static byte[] Of(string text, ushort id = 0) => Packet.ToBytes(new Packet { id = id, body = Encoding.UTF8.GetBytes(text) });
}
