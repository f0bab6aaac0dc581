/*
 * Parses a WAVE file image by walking its chunks in file order and turns the sample data into an
 * AudioClip of floats. Decode remembers the fields of the format chunk, which has to come before
 * the data chunk, and skips chunks with other ids. The first data chunk ends the walk: Samples
 * converts its bytes and the clip is returned at once. Malformed or unsupported input ends in
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAVE file image into a clip.</summary>
    /// <exception cref="InvalidDataException">The data is not a WAVE file this decoder reads.</exception>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        // The length test comes first so the slices stay in range. Bytes 4 to 7, the RIFF size,
        // are not checked.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{name} is not a RIFF WAVE file.");
        }
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var offset = 12;
        // A chunk header takes eight bytes, an id and a size, so a shorter tail ends the walk.
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            var body = offset + 8;
            // Compared as unsigned, so a huge size is rejected here rather than turning negative
            // in the int casts below.
            if (size > (uint)(file.Length - body)) throw new InvalidDataException($"{name}: a chunk runs past the end of the file.");
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"{name}: the format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible form names the real format in the first two bytes of its sub-format GUID.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels means no format chunk was read yet, or one that declared none;
                // Samples divides by this count.
                if (channels == 0) throw new InvalidDataException($"{name}: the data chunk comes before the format chunk.");
                return new AudioClip(name, Samples(name, chunk, format, bits, channels), channels, rate > 0 ? rate : throw new InvalidDataException($"{name}: the sample rate is {rate}."));
            }
            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{name} has no data chunk.");
    }

    private static float[] Samples(string name, ReadOnlySpan<byte> data, ushort format, ushort bits, int channels)
    {
        var width = bits / 8;
        // Only whole-byte widths pass: 12 bits fails on the remainder, and 0 bits would otherwise
        // divide by zero below.
        if (bits % 8 != 0 || width == 0) throw new InvalidDataException($"{name}: {bits} bits per sample are not supported.");
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames, so 4 samples, and 2 bytes are ignored. The result is thus a multiple of the
        // channel count, as AudioClip demands.
        var frames = data.Length / width / channels;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var sample = data.Slice(i * width, width);
            // Integers are divided by their type's magnitude, so the lowest value gives exactly -1
            // and the highest stays just below 1. 8-bit data is unsigned around 128: 0 gives -1
            // and 255 gives 127/128. The 24-bit case shifts left then right by 8 to extend the
            // sign: bytes FF FF FF become -1, not 16777215. Float samples pass unclamped.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (sample[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(sample) / 32768f,
                (FormatPcm, 24) => ((sample[0] | sample[1] << 8 | sample[2] << 16) << 8 >> 8) / 8388608f,
                (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(sample) / 2147483648f,
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(sample),
                _ => throw new InvalidDataException($"{name}: format {format} with {bits} bits per sample is not supported."),
            };
        }
        return samples;
    }
}
