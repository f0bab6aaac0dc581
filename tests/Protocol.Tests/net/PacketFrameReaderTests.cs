/*
 * Checks that frames are cut correctly out of a byte stream that arrives in arbitrary pieces. A
 * frame is a four-byte big-endian length, a two-byte identifier and the body, and the length
 * counts the identifier and body but not itself. Small frames stay in the caller's buffer until
 * complete, while those above a threshold are taken in piece by piece, so a reader can carry state
 * between calls. The size limits are tested on both sides.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace ZANDREL.Remote.Tests;

public class PacketFrameReaderTests
{
    /// <summary>
    /// The empty text in the middle gives a frame that ends right after its identifier, with
    /// another directly behind it.
    /// </summary>
    private static readonly string[] Texts = ["{\"A\":{\"n\":1}}", "", "{\"B\":\"" + new string('b', 40) + "\"}"];

    [Fact]
    public void TryParse_FindsEveryFrameWhereverTheBytesAreCut()
    {
        var stream = Texts.SelectMany(t => WireFrames.Of(t, id: 3)).ToArray();

        // Two cuts make three segments. When a is 0 or equals b, one of them is empty, which the
        // reader must step over.
        for (var a = 0; a <= stream.Length; a++)
        {
            for (var b = a; b <= stream.Length; b += 5)
            {
                Assert.Equal(Texts, ParseAll(ByteSequence.Split(stream, a, b), out var left));
                Assert.Equal(0, left);
            }
        }
    }

    [Fact]
    public void TryParse_WaitsForAWholeFrameWithoutConsumingAnything()
    {
        var frame = WireFrames.Of("{\"A\":{}}");
        var reader = new PacketFrameReader();

        // One reader serves all the cuts, and each buffer starts again at the frame's first byte,
        // so an incomplete attempt must leave nothing behind in the reader.
        for (var cut = 0; cut < frame.Length; cut++)
        {
            var buffer = new ReadOnlySequence<byte>(frame, 0, cut);
            Assert.False(reader.TryParse(ref buffer, out _));
            Assert.Equal(cut, buffer.Length);
        }
    }

    [Fact]
    public void TryParse_GivesTheIdentifierAndAnEmptyBody()
    {
        var buffer = new ReadOnlySequence<byte>(WireFrames.Of("", id: 0xFFFF));

        Assert.True(new PacketFrameReader().TryParse(ref buffer, out var frame));
        // The largest identifier shows that the field is read as unsigned.
        Assert.Equal(0xFFFF, frame.Id);
        Assert.Empty(frame.Body);
        Assert.True(buffer.IsEmpty);
    }

    [Fact]
    public void TryParse_CopiesAFrameAboveTheStreamingThresholdOutAsItArrives()
    {
        var text = new string('x', 5000);
        var frame = WireFrames.Of(text);
        var reader = new PacketFrameReader(streamingThreshold: 1024);
        var delivered = new List<string>();

        // The frame has 5006 bytes, so it comes as seven pieces of 700 and one of 106. Each buffer
        // holds only its new piece, so the reader must keep the earlier ones itself.
        foreach (var piece in frame.Chunk(700))
        {
            var buffer = new ReadOnlySequence<byte>(piece);
            if (reader.TryParse(ref buffer, out var parsed)) delivered.Add(Encoding.UTF8.GetString(parsed.Body));
            Assert.True(buffer.IsEmpty);
        }

        Assert.Equal([text], delivered);
    }

    /// <summary>
    /// The last row is just over the limit: 1021 plus the four length bytes is 1025, above 1024.
    /// With int.MaxValue, adding four in 32-bit arithmetic would turn negative and could slip past
    /// a check.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-6)]
    [InlineData(int.MaxValue)]
    [InlineData(1021)]
    public void TryParse_RefusesALengthFieldBelowTwoOrAboveTheMaximum(int length)
    {
        // Only four bytes follow the length, so the refusal has to come from the length field
        // alone, not after waiting for a body.
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(bytes, length);
        var reader = new PacketFrameReader(maximumFrameSize: 1024);

        Assert.Throws<InvalidDataException>(() =>
        {
            var buffer = new ReadOnlySequence<byte>(bytes);
            reader.TryParse(ref buffer, out _);
        });
    }

    [Fact]
    public void TryParse_AcceptsAFrameOfExactlyTheMaximumSize()
    {
        // Six bytes go to the length and identifier, leaving 1018 for the body and 1024 in all.
        var frame = WireFrames.Of(new string('m', 1024 - 6));
        var buffer = new ReadOnlySequence<byte>(frame);

        Assert.True(new PacketFrameReader(maximumFrameSize: 1024).TryParse(ref buffer, out var parsed));
        Assert.Equal(1018, parsed.Body.Length);
    }

    /// <summary>
    /// The loop moves its own copy of the sequence forward and stops at the first incomplete frame;
    /// what then remains is handed back as left.
    /// </summary>
    private static List<string> ParseAll(ReadOnlySequence<byte> buffer, out long left)
    {
        var reader = new PacketFrameReader();
        var texts = new List<string>();
        while (reader.TryParse(ref buffer, out var frame))
        {
            Assert.Equal(3, frame.Id);
            texts.Add(Encoding.UTF8.GetString(frame.Body));
        }
        left = buffer.Length;
        return texts;
    }
}
