using System.Text;
using ZANDREL;
using ZANDREL.Remote;

namespace TestKit;

/// <summary>Frame bytes as the server sends them.</summary>
public static class WireFrames
{
    public static byte[] Of(string text, ushort id = 0) => Packet.ToBytes(new Packet { id = id, body = Encoding.UTF8.GetBytes(text) });

    /// <summary>A body as it travels: each byte XORed with the packet key's, worked out here apart from the library's cipher.</summary>
    public static byte[] Xor(byte[] plain)
    {
        var key = PacketKey.Bytes;
        return plain.Select((b, i) => (byte)(b ^ key[i % key.Length])).ToArray();
    }
}
