using System.Buffers.Binary;
using ZANDREL.Encrypt.Custom;

namespace ZANDREL.Remote;

/// <summary>
/// One frame between the game client and the game server: a big-endian length field, a 16-bit
/// identifier and a body of UTF-8 operation text, XOR-enciphered on the wire.
/// </summary>
public class Packet
{
    /// <summary>Width in bytes of the frame's length field.</summary>
    public const ushort SizeLen = 4;

    /// <summary>Total frame length, length field included; set when <see cref="TotalSize"/> is read.</summary>
    public int size;

    /// <summary>The packet identifier, a <see cref="PacketId"/> value.</summary>
    public ushort id;

    /// <summary>Plain operation text while building or after reading; enciphered after <see cref="ToBytes"/>.</summary>
    public byte[]? body;

    /// <summary>Packet identifiers defined by the protocol; the client sends only <see cref="Empty"/>.</summary>
    public enum PacketId
    {
        /// <summary>No particular kind: what every client frame carries; the body says what it is.</summary>
        Empty = 0,
        /// <summary>A heartbeat frame (defined by the protocol, not used by the client).</summary>
        HeartBeat = 1,
        /// <summary>A configuration frame (defined by the protocol, not used by the client).</summary>
        Config = 2,
        /// <summary>A connection frame (defined by the protocol, not used by the client).</summary>
        Connection = 3,
        /// <summary>A time synchronisation frame (defined by the protocol, not used by the client).</summary>
        SyncTime = 4,
        /// <summary>A synchronisation-ready frame (defined by the protocol, not used by the client).</summary>
        SyncReady = 5,
        /// <summary>A command frame (defined by the protocol, not used by the client).</summary>
        IssueCmd = 6,
        /// <summary>The last identifier reserved for the protocol.</summary>
        SysMax = 128,
    }

    /// <summary>The packet identifier as a <see cref="PacketId"/>.</summary>
    public PacketId Id => (PacketId)id;

    /// <summary>The frame length: length field, identifier and body; stored in <see cref="size"/>.</summary>
    public int TotalSize
    {
        get
        {
            size = SizeLen + 2 + (body?.Length ?? 0);
            return size;
        }
    }

    /// <summary>Appends <paramref name="value"/> to the stream, big-endian.</summary>
    public static void StreamWrite(Stream s, short value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(short)];
        BinaryPrimitives.WriteInt16BigEndian(bytes, value);
        s.Write(bytes);
    }

    /// <summary>Appends <paramref name="value"/> to the stream, big-endian.</summary>
    public static void StreamWrite(Stream s, int value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        s.Write(bytes);
    }

    /// <summary>Appends <paramref name="value"/> to the stream, big-endian.</summary>
    public static void StreamWrite(Stream s, long value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        s.Write(bytes);
    }

    /// <summary>The complete frame for <paramref name="p"/>; enciphers <c>p.body</c> in place, so a packet is turned into bytes once.</summary>
    public static byte[] ToBytes(Packet p)
    {
        var frame = new byte[p.TotalSize];
        BinaryPrimitives.WriteInt32BigEndian(frame, p.size - SizeLen);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(SizeLen), p.id);
        if (p.body is not null)
        {
            p.body = CEncryptXOR.EncryptBytes(p.body, PacketKey.Bytes);
            p.body.CopyTo(frame, SizeLen + 2);
        }
        return frame;
    }

    /// <summary>
    /// Decodes one complete frame, length field included: identifier from bytes 4 and 5, body deciphered
    /// from byte 6 to the end. The length field itself is not read.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than 6 bytes.</exception>
    public static Packet FromBytes(byte[] b)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(b.Length, SizeLen + 2, nameof(b));
        return new Packet
        {
            id = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(SizeLen)),
            body = Decipher(b[(SizeLen + 2)..]),
        };
    }

    /// <summary>Deciphers a received body in place under the packet key and returns it.</summary>
    internal static byte[] Decipher(byte[] body) => CEncryptXOR.DecryptBytes(body, PacketKey.Bytes);

    /// <summary>The value of the length field at the start of <paramref name="bsize"/>: the bytes that follow it.</summary>
    public static int BytesToSize(byte[] bsize) => BinaryPrimitives.ReadInt32BigEndian(bsize);
}
