/*
 * Writes the RIFF header, an optional extra chunk, the format chunk and the sample data in order,
 * then patches the total size once it is known. Make takes raw sample bytes in any format; Pcm16
 * prepares them for 16-bit sound.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Assets;

/// <summary>Builds RIFF WAVE file images.</summary>
internal static class WavFile
{
    public static byte[] Make(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool withListChunk = false)
    {
        using var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Holds the place of the RIFF size, filled in at the end.
        writer.Write(0);
        writer.Write("WAVE"u8);
        if (withListChunk)
        {
            // An odd-sized chunk before the format: readers must skip it with its pad byte.
            writer.Write("LIST"u8);
            // The size says 3 although 4 bytes follow, since the pad byte is not counted.
            writer.Write(3);
            writer.Write(new byte[] { 1, 2, 3, 0 });
        }
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(format);
        writer.Write(channels);
        writer.Write(rate);
        // Bytes per second, then bytes per frame: 22050 Hz, 2 channels and 16 bits give 88200 and
        // 4.
        writer.Write(rate * channels * bits / 8);
        writer.Write((ushort)(channels * bits / 8));
        writer.Write(bits);
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return data;
    }
}
