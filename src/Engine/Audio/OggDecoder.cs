/*
 * Decodes a whole Ogg Vorbis file from memory through NVorbis, gathering its interleaved floats
 * block by block into one list that becomes an AudioClip. Failures of the kinds in the catch
 * filter, whether from the reader or the clip's constructor, leave as InvalidDataException with
 * the cause kept inside.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Reads Ogg Vorbis files.</summary>
public static class OggDecoder
{
    /// <summary>Decodes an Ogg Vorbis file image into a clip.</summary>
    /// <exception cref="InvalidDataException">The data is not an Ogg Vorbis stream.</exception>
    public static AudioClip Decode(string name, byte[] file)
    {
        // Checked outside the try, since ArgumentNullException is an ArgumentException and the
        // filter below would turn it into InvalidDataException.
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            // Only a starting capacity, in floats over all channels; the samples actually read
            // decide the clip's length.
            var samples = new List<float>(checked((int)Math.Max(0, reader.TotalSamples * channels)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
            return new AudioClip(name, [.. samples], channels, reader.SampleRate);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException($"{name} is not an Ogg Vorbis file: {e.Message}", e);
        }
    }
}
