namespace Engine.Audio;

/// <summary>The sound output of the running app; silent until a backend with a sound device installs its own.</summary>
public static class AudioOutput
{
    private static IAudioOutput output = new SilentAudioOutput();

    /// <summary>The output clips play on; silent until a backend installs its own. Null is refused.</summary>
    public static IAudioOutput Current
    {
        get => output;
        set => output = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Plays a clip once at <paramref name="volume"/> (clamped to 0 to 1).</summary>
    public static void PlayOneShot(AudioClip clip, float volume = 1f) => output.Play(clip, Math.Clamp(volume, 0f, 1f));
}
