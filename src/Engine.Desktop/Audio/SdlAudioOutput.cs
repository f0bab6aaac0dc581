using Engine.Audio;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays clips on the opened sound device: each play is an SDL audio stream bound to the device,
/// which mixes them; a stream is freed once it has played out.
/// </summary>
internal sealed unsafe class SdlAudioOutput(AudioDevice device) : IAudioOutput, IDisposable
{
    private readonly List<nint> playing = [];

    public bool IsAvailable => true;

    /// <summary>Number of plays whose streams have not played out yet (as of the last play).</summary>
    public int Playing => playing.Count;

    /// <summary>Bytes of sound the stream of each such play still holds, in the device's format.</summary>
    public IEnumerable<int> Queued => playing.Select(stream => SDL_GetAudioStreamAvailable((SDL_AudioStream*)stream));

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        FreePlayedOut();
        var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = clip.Channels, freq = clip.Frequency };
        var stream = SDL_CreateAudioStream(&format, &format);
        if (stream is null) return;
        SDL_SetAudioStreamGain(stream, Math.Max(volume, 0f));
        fixed (float* samples = clip.Samples)
        {
            SDL_PutAudioStreamData(stream, (IntPtr)samples, clip.Samples.Length * sizeof(float));
        }
        // All of it is queued: what is left in the converter plays too.
        SDL_FlushAudioStream(stream);
        if (!SDL_BindAudioStream(device.Id, stream))
        {
            SDL_DestroyAudioStream(stream);
            return;
        }
        playing.Add((nint)stream);
    }

    public void Dispose()
    {
        foreach (var stream in playing) SDL_DestroyAudioStream((SDL_AudioStream*)stream);
        playing.Clear();
    }

    private void FreePlayedOut()
    {
        playing.RemoveAll(handle =>
        {
            var stream = (SDL_AudioStream*)handle;
            if (SDL_GetAudioStreamAvailable(stream) > 0) return false;
            SDL_DestroyAudioStream(stream);
            return true;
        });
    }
}
