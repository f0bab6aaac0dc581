/*
 * Turns a clip's float samples into 16-bit PCM for raylib on its first play and keeps the sound
 * until Dispose, so later plays only set the volume and start it.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Plays clips on the opened sound device; each clip is uploaded once, on its first play.</summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clip objects with equal samples get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);

    public bool IsAvailable => true;

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            sounds[clip] = sound;
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        // Emptied so that a second Dispose unloads nothing twice.
        sounds.Clear();
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        // Clamping keeps the cast in range: 1.5 becomes 32767, -1 becomes -32767, and 0.5 gives
        // 16383, its fraction cut off.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            // The sound keeps a copy of the wave's data.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
