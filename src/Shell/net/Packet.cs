using System.Buffers.Binary;

namespace ZANDREL.Remote;

/// <summary>
/// One frame between the game client and the game server: a big-endian length field, a 16-bit
/// identifier and a body of UTF-8 operation text, XOR-enciphered on the wire.
/// </summary>
public class Packet
{
    /// <summary>Width in bytes of the frame's length field.</summary>
    public static ushort SizeLen = 4;

    /// <summary>Total frame length, length field included; set when <see cref="TotalSize"/> is read.</summary>
    public int size;

    /// <summary>The packet identifier, a <see cref="PacketId"/> value.</summary>
    public ushort id;

    /// <summary>Plain operation text while building or after reading; enciphered after <see cref="ToBytes"/>.</summary>
    public byte[]? body;

    /// <summary>Packet identifiers defined by the protocol; the client sends only <see cref="Empty"/>.</summary>
    public enum PacketId
    {
        Empty = 0,
        HeartBeat = 1,
        Config = 2,
        Connection = 3,
        SyncTime = 4,
        SyncReady = 5,
        IssueCmd = 6,
        SysMax = 128,
    }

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

    /// <summary>The value of the length field at the start of <paramref name="bsize"/>: the bytes that follow it.</summary>
    public static int BytesToSize(byte[] bsize) => BinaryPrimitives.ReadInt32BigEndian(bsize);
}
