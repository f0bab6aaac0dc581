namespace Engine.Audio;

/// <summary>The output of a machine without sound: clips play unheard and without error.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    public void Play(AudioClip clip, float volume) => ArgumentNullException.ThrowIfNull(clip);
}
