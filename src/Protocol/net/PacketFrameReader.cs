using System.Buffers;
using System.Buffers.Binary;

namespace ZANDREL.Remote;

/// <summary>
/// Cuts frames out of received bytes. A frame is delivered once it is whole; the only allocation per
/// frame is its body array. A frame larger than <c>streamingThreshold</c> is copied out as it arrives,
/// so the bytes waiting in the pipe never hold more than one such frame's unread part.
/// </summary>
public sealed class PacketFrameReader
{
    /// <summary>The default cap on a frame's total length, length field included: 16 MiB.</summary>
    public const int DefaultMaximumFrameSize = 16 * 1024 * 1024;

    private const int LengthSize = 4;
    private const int HeaderSize = LengthSize + 2;

    private readonly int maximumFrameSize;
    private readonly int streamingThreshold;
    private byte[]? partialBody;
    private ushort partialId;
    private int partialFilled;

    /// <param name="maximumFrameSize">Largest total frame length accepted.</param>
    /// <param name="streamingThreshold">Frames longer than this are copied out piece by piece.</param>
    public PacketFrameReader(int maximumFrameSize = DefaultMaximumFrameSize, int streamingThreshold = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumFrameSize, HeaderSize);
        this.maximumFrameSize = maximumFrameSize;
        this.streamingThreshold = streamingThreshold;
    }

    /// <summary>
    /// Takes the next whole frame from the start of <paramref name="buffer"/> and moves the buffer past it.
    /// On false the buffer has moved past whatever part of a large frame was copied out.
    /// </summary>
    /// <exception cref="InvalidDataException">The length field is below 2 or the frame exceeds the maximum size.</exception>
    public bool TryParse(ref ReadOnlySequence<byte> buffer, out PacketFrame frame)
    {
        if (partialBody is not null) return ContinuePartial(ref buffer, out frame);
        frame = default;
        if (buffer.Length < LengthSize) return false;

        var length = ReadLength(buffer);
        if (length < 2 || length > maximumFrameSize - LengthSize)
        {
            throw new InvalidDataException($"Frame length field {length} is outside 2..{maximumFrameSize - LengthSize}.");
        }
        var total = LengthSize + length;
        if (buffer.Length < HeaderSize) return false;
        if (buffer.Length < total)
        {
            if (total <= streamingThreshold) return false;
            partialId = ReadId(buffer);
            partialBody = GC.AllocateUninitializedArray<byte>(length - 2);
            partialFilled = 0;
            buffer = buffer.Slice(HeaderSize);
            return ContinuePartial(ref buffer, out frame);
        }

        var body = length == 2 ? [] : GC.AllocateUninitializedArray<byte>(length - 2);
        var first = buffer.FirstSpan;
        ushort id;
        if (first.Length >= total)
        {
            id = BinaryPrimitives.ReadUInt16BigEndian(first[LengthSize..]);
            first.Slice(HeaderSize, body.Length).CopyTo(body);
        }
        else
        {
            id = ReadId(buffer);
            buffer.Slice(HeaderSize, body.Length).CopyTo(body);
        }
        buffer = buffer.Slice(total);
        frame = new PacketFrame(id, Packet.Decipher(body));
        return true;
    }

    private bool ContinuePartial(ref ReadOnlySequence<byte> buffer, out PacketFrame frame)
    {
        var body = partialBody!;
        var count = (int)Math.Min(body.Length - partialFilled, buffer.Length);
        buffer.Slice(0, count).CopyTo(body.AsSpan(partialFilled));
        buffer = buffer.Slice(count);
        partialFilled += count;
        if (partialFilled < body.Length)
        {
            frame = default;
            return false;
        }
        partialBody = null;
        frame = new PacketFrame(partialId, Packet.Decipher(body));
        return true;
    }

    private static int ReadLength(in ReadOnlySequence<byte> buffer)
    {
        var first = buffer.FirstSpan;
        if (first.Length >= LengthSize) return BinaryPrimitives.ReadInt32BigEndian(first);
        Span<byte> bytes = stackalloc byte[LengthSize];
        buffer.Slice(0, LengthSize).CopyTo(bytes);
        return BinaryPrimitives.ReadInt32BigEndian(bytes);
    }

    private static ushort ReadId(in ReadOnlySequence<byte> buffer)
    {
        Span<byte> bytes = stackalloc byte[2];
        buffer.Slice(LengthSize, 2).CopyTo(bytes);
        return BinaryPrimitives.ReadUInt16BigEndian(bytes);
    }
}
