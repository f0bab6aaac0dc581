namespace Engine.Audio;

/// <summary>The output of a machine without sound: clips play unheard and without error.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>Always false: there is no sound device.</summary>
    public bool IsAvailable => false;

    /// <summary>Plays nothing.</summary>
    public void Play(AudioClip clip, float volume) => ArgumentNullException.ThrowIfNull(clip);
}
