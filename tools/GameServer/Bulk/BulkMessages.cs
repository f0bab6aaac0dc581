using System.Text;
using ZANDREL.Remote;

namespace GameServer.Bulk;

/// <summary>
/// The throughput stream that a server with <see cref="GameServerOptions.ServeBulk"/> offers: on
/// "C2S_Bulk" with <see cref="Bulk"/> it sends that many "S2C_Bulk" frames of that exact size.
/// </summary>
public static class BulkMessages
{
    /// <summary>Client asks for a stream; object <see cref="Bulk"/>.</summary>
    public const string BulkRequest = "C2S_Bulk";

    /// <summary>One frame of the stream; object {"fill":"..."}.</summary>
    public const string BulkFrame = "S2C_Bulk";

    private const string TextStart = "{\"" + BulkFrame + "\":{\"fill\":\"";
    private const string TextEnd = "\"}}";

    /// <summary>Smallest frame of the stream: header and the operation text with an empty filler.</summary>
    public static readonly int MinimumFrameSize = Packet.SizeLen + 2 + TextStart.Length + TextEnd.Length;

    /// <summary>Largest frame of the stream.</summary>
    public const int MaximumFrameSize = 1024 * 1024;

    /// <summary>Most frames one request may ask for.</summary>
    public const int MaximumFrames = 1 << 24;

    /// <summary>Number of frames and total size of each frame, length field included.</summary>
    public sealed record Bulk(int frames, int size);

    /// <summary>Whether the request is within the limits of one stream.</summary>
    public static bool IsValid(Bulk bulk) =>
        bulk.frames is > 0 and <= MaximumFrames && bulk.size >= MinimumFrameSize && bulk.size <= MaximumFrameSize;

    /// <summary>The enciphered frame of <paramref name="size"/> bytes: {"S2C_Bulk":{"fill":"xx…"}}.</summary>
    public static byte[] Frame(int size)
    {
        var body = Encoding.ASCII.GetBytes(TextStart + new string('x', size - MinimumFrameSize) + TextEnd);
        return Packet.ToBytes(new Packet { id = (ushort)Packet.PacketId.Empty, body = body });
    }
}
