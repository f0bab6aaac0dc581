using System.Text;

namespace ZANDREL.Remote.Tests;

public class PacketTests
{
    [Fact]
    public void ToBytes_WritesLengthFieldOfBodyPlusTwoThenIdThenEncipheredBody()
    {
        var text = "{\"S2C_HeartBeat\":1}";
        var packet = new Packet { body = Encoding.UTF8.GetBytes(text) };

        var frame = Packet.ToBytes(packet);

        Assert.Equal(19, text.Length);
        Assert.Equal(25, frame.Length);
        Assert.Equal(new byte[] { 0x00, 0x00, 0x00, 0x15, 0x00, 0x00 }, frame[..6]);
        Assert.Equal(WireFrames.Xor(Encoding.UTF8.GetBytes(text)), frame[6..]);
        Assert.Equal(25, packet.size);
        Assert.Equal(frame[6..], packet.body);
    }

    [Theory]
    [InlineData((ushort)0, new byte[] { 0x00, 0x00, 0x00, 0x02, 0x00, 0x00 })]
    [InlineData((ushort)128, new byte[] { 0x00, 0x00, 0x00, 0x02, 0x00, 0x80 })]
    [InlineData((ushort)65535, new byte[] { 0x00, 0x00, 0x00, 0x02, 0xFF, 0xFF })]
    public void ToBytes_OfAPacketWithoutBodyIsTheSixByteHeader(ushort id, byte[] expected)
    {
        var frame = Packet.ToBytes(new Packet { id = id });

        Assert.Equal(expected, frame);
        var back = Packet.FromBytes(frame);
        Assert.Equal(id, back.id);
        Assert.Equal((Packet.PacketId)id, back.Id);
        Assert.NotNull(back.body);
        Assert.Empty(back.body);
        Assert.Equal(0, back.size);
    }

    [Fact]
    public void BodyCipher_RepeatsTheKeyFromItsFirstByteEvery32Bytes()
    {
        var frame = Packet.ToBytes(new Packet { body = new byte[70] });
        var key = PacketKey.Bytes;

        Assert.Equal(32, key.Length);
        Assert.Equal(key, frame[6..38]);
        Assert.Equal(key, frame[38..70]);
        Assert.Equal(key[..6], frame[70..]);
    }

    [Fact]
    public void FromBytes_DeciphersTheBodyAndIgnoresTheLengthField()
    {
        var frame = Packet.ToBytes(new Packet { id = 7, body = Encoding.UTF8.GetBytes("{\"X\":{\"n\":7}}") });
        frame[3] = 0x99;

        var packet = Packet.FromBytes(frame);

        Assert.Equal("{\"X\":{\"n\":7}}", Encoding.UTF8.GetString(packet.body!));
        Assert.Equal(7, packet.id);
    }

    [Fact]
    public void FromBytes_RefusesFewerThanSixBytes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Packet.FromBytes([0, 0, 0, 2, 0]));
    }

    [Fact]
    public void StreamWriteAndBytesToSize_AreBigEndian()
    {
        using var stream = new MemoryStream();

        Packet.StreamWrite(stream, (short)0x0102);
        Packet.StreamWrite(stream, 0x03040506);
        Packet.StreamWrite(stream, 0x0708090A0B0C0D0EL);

        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 }, stream.ToArray());
        Assert.Equal(0x03040506, Packet.BytesToSize(stream.ToArray()[2..]));
        Assert.Equal(-2, Packet.BytesToSize([0xFF, 0xFF, 0xFF, 0xFE]));
    }

    [Fact]
    public void TotalSize_CountsLengthFieldIdAndBody()
    {
        var packet = new Packet { body = new byte[10] };

        Assert.Equal(0, packet.size);
        Assert.Equal(16, packet.TotalSize);
        Assert.Equal(16, packet.size);
        Assert.Equal(6, new Packet().TotalSize);
    }
}
