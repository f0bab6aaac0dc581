namespace Engine.Audio;

/// <summary>Where sound goes: the desktop backend's sound device, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Whether played clips are heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the clip once at the given volume (0 to 1), mixed over whatever plays.</summary>
    void Play(AudioClip clip, float volume);
}
