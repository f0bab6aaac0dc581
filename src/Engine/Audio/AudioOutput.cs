using Engine.Loop;

namespace Engine.Audio;

/// <summary>The sound output of the running player (its backend's); silent while no player runs.</summary>
public static class AudioOutput
{
    private static readonly IAudioOutput NoPlayer = new SilentAudioOutput();

    /// <summary>The output clips play on: the running player's backend's, silent while no player runs.</summary>
    public static IAudioOutput Current => Player.CurrentOrNull?.Audio ?? NoPlayer;

    /// <summary>Plays a clip once at <paramref name="volume"/> (clamped to 0 to 1).</summary>
    public static void PlayOneShot(AudioClip clip, float volume = 1f) => Current.Play(clip, Math.Clamp(volume, 0f, 1f));
}
