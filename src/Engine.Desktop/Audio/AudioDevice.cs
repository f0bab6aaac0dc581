using Engine.App;
using Engine.Desktop.Platform;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Audio;

/// <summary>
/// The sound output, opened only where the machine has one: without a sound card or sound server
/// (a build machine, a virtual screen) the app runs silent and logs one info line.
/// </summary>
internal sealed class AudioDevice : IDisposable
{
    private AudioDevice(SDL_AudioDeviceID id) => Id = id;

    /// <summary>The opened playback device; 0 when there is none.</summary>
    public SDL_AudioDeviceID Id { get; private set; }

    public bool IsOpen => Id != 0;

    public static AudioDevice Open()
    {
        if (DesktopPlatform.SoundOutputLikely()) return OpenDefault();
        Log.Info("No sound device found; running without sound.");
        return new AudioDevice(0);
    }

    /// <summary>Opens the default playback device of whichever driver SDL picks; not open (and one info line) when there is none.</summary>
    internal static AudioDevice OpenDefault()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Info($"The sound system does not start ({SDL_GetError()}); running without sound.");
            return new AudioDevice(0);
        }
        var id = OpenPlayback();
        if (id == 0)
        {
            Log.Info($"The sound device could not be opened ({SDL_GetError()}); running without sound.");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
        return new AudioDevice(id);
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        SDL_CloseAudioDevice(Id);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        Id = 0;
    }

    // The device's own format: streams bound to it convert to it.
    private static unsafe SDL_AudioDeviceID OpenPlayback() => SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
}
