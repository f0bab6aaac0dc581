/*
 * Checks PacketFrameReader by pushing generated byte streams through ChunkedStream.Parse under
 * generated chunk sizes. One property builds valid frames with Packet.ToBytes and expects the same
 * ids and bodies back in order. The other takes random bytes or a stream with one overwritten
 * length field, parses it whole and then in chunks, and requires both runs to agree on the frames
 * and on refusal.
 */
using System.Buffers.Binary;
using CsCheck;
using ZANDREL.Remote;

namespace Robustness.Tests.Properties;

/// <summary>The frame splitter against any sequence of frames, cut into chunks anywhere.</summary>
public sealed class FrameSplitterProperties
{
    // The transport copies frames above its pipe's pause threshold out as they arrive.
    private const int TransportStreamingThreshold = 32768;

    /// <summary>
    /// The rare large bodies straddle the 32768 threshold, so frames on both sides of it occur.
    /// </summary>
    private static readonly Gen<byte[]> Body = Gen.Frequency(
        (12, Gen.Byte.Array[0, 80]),
        (2, Gen.Byte.Array[0, 5000]),
        (1, Gen.Byte.Array[30000, 70000]));

    private static readonly Gen<List<(ushort Id, byte[] Body)>> FrameLists = Gen.Select(Gen.UShort, Body).List[0, 30];

    /// <summary>
    /// Sizes start at 1 because Parse cycles through them and would not advance on a chunk of 0.
    /// </summary>
    private static readonly Gen<int[]> Chunking = Gen.Frequency(
        (3, Gen.Int[1, 8].Array[1, 20]),
        (3, Gen.Int[1, 300].Array[1, 20]),
        (2, Gen.Int[1, 70000].Array[1, 10]));

    [Fact]
    public void AnyChunkingOfAnySequenceOfFrames_DeliversTheSamePacketsInOrder()
    {
        Gen.Select(FrameLists, Chunking, Gen.Bool).Sample((frames, chunks, streaming) =>
        {
            var stream = frames.SelectMany(f => Packet.ToBytes(new Packet { id = f.Id, body = [.. f.Body] })).ToArray();
            var reader = streaming
                ? new PacketFrameReader(PacketFrameReader.DefaultMaximumFrameSize, TransportStreamingThreshold)
                : new PacketFrameReader();

            // Chunks of a few bytes across a long stream only repeat themselves; keep the chunk count bounded.
            var floor = stream.Length / 400;
            // A stream of 1,000,000 bytes gives a floor of 2500, so about 400 chunks at most;
            // below 400 bytes the floor is 0 and the drawn sizes stand.
            var (delivered, refused) = ChunkedStream.Parse(reader, stream, chunks.Select(c => Math.Max(c, floor)).ToArray());

            Assert.False(refused);
            Assert.Equal(frames.Count, delivered.Count);
            for (var i = 0; i < frames.Count; i++)
            {
                Assert.Equal(frames[i].Id, delivered[i].Id);
                Assert.Equal(frames[i].Body, delivered[i].Body);
            }
        }, iter: 400);
    }

    [Fact]
    public void AnyByteStream_IsSplitTheSameWayWhateverTheChunking_OrRefusedWithInvalidData()
    {
        // Garbage, and frames whose length field was damaged: below 2, negative, beyond the cap.
        var damagedLength = Gen.Select(FrameLists, Gen.Int, Gen.Int[0, 29]).Select((frames, length, at) =>
        {
            var stream = frames.SelectMany(f => Packet.ToBytes(new Packet { id = f.Id, body = [.. f.Body] })).ToList();
            var start = 0;
            // A frame takes 6 bytes plus its body, so with bodies of 10 and 0 bytes the third
            // frame starts at 16 + 6 = 22.
            for (var i = 0; i < Math.Min(at, frames.Count); i++) start += 6 + frames[i].Body.Length;
            // The six spare bytes leave room for the length write when start lies at the end of
            // the stream, as with an empty frame list.
            var bytes = stream.Concat(new byte[6]).ToArray();
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(start), length);
            return bytes;
        });
        var streams = Gen.OneOf(Gen.Byte.Array[0, 2000], damagedLength);

        Gen.Select(streams, Chunking).Sample((stream, chunks) =>
        {
            // The empty size list makes Parse hand over the whole stream as one chunk, which is
            // the reference for the chunked run.
            var whole = ChunkedStream.Parse(new PacketFrameReader(1 << 20, TransportStreamingThreshold), stream, []);
            var chunked = ChunkedStream.Parse(new PacketFrameReader(1 << 20, TransportStreamingThreshold), stream, chunks);

            Assert.Equal(whole.Refused, chunked.Refused);
            // Bodies are compared as hex text because arrays inside tuples would compare by
            // reference.
            Assert.Equal(whole.Frames.Select(f => (f.Id, Convert.ToHexString(f.Body))), chunked.Frames.Select(f => (f.Id, Convert.ToHexString(f.Body))));
        }, iter: 400);
    }
}
