using ZANDREL.Remote;

namespace Robustness.Tests.Properties;

/// <summary>
/// Feeds a byte stream to a <see cref="PacketFrameReader"/> the way the transport's pipe does: chunk by
/// chunk, the unconsumed bytes kept as the segments they arrived in, every whole frame taken after each chunk.
/// </summary>
internal static class ChunkedStream
{
    /// <summary>The frames delivered and whether the reader refused the stream.</summary>
    public static (List<PacketFrame> Frames, bool Refused) Parse(PacketFrameReader reader, byte[] stream, IReadOnlyList<int> chunkSizes)
    {
        var frames = new List<PacketFrame>();
        var pending = new List<ReadOnlyMemory<byte>>();
        var offset = 0;
        var next = 0;
        while (offset < stream.Length)
        {
            var size = Math.Min(chunkSizes.Count == 0 ? stream.Length : chunkSizes[next++ % chunkSizes.Count], stream.Length - offset);
            pending.Add(stream.AsMemory(offset, size));
            offset += size;
            var buffer = ByteSequence.Of(pending);
            var before = buffer.Length;
            try
            {
                while (reader.TryParse(ref buffer, out var frame)) frames.Add(frame);
            }
            catch (InvalidDataException)
            {
                return (frames, true);
            }
            Consume(pending, before - buffer.Length);
        }
        return (frames, false);
    }

    private static void Consume(List<ReadOnlyMemory<byte>> pieces, long count)
    {
        while (count > 0)
        {
            if (pieces[0].Length <= count)
            {
                count -= pieces[0].Length;
                pieces.RemoveAt(0);
            }
            else
            {
                pieces[0] = pieces[0][(int)count..];
                count = 0;
            }
        }
    }
}
