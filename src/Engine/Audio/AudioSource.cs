using Engine.Scene;

namespace Engine.Audio;

/// <summary>A component that plays its clip (or others, once) on the app's sound output; silent while muted.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, the source plays nothing.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> once; nothing without a clip, while muted or while the component is not active.</summary>
    public void Play()
    {
        if (Clip is not null) PlayOneShot(Clip);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Mute || !IsActiveAndEnabled) return;
        AudioOutput.PlayOneShot(clip, volume * volumeScale);
    }
}
