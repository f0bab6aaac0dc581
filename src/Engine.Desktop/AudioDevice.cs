using Engine.App;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound output, opened only where the machine has one: without a sound card or sound server
/// (a build machine, a virtual screen) the app runs silent and logs one info line.
/// </summary>
internal sealed class AudioDevice : IDisposable
{
    private AudioDevice()
    {
    }

    /// <summary>Whether sound can be played.</summary>
    public bool IsOpen { get; private set; }

    public static AudioDevice Open()
    {
        var device = new AudioDevice();
        if (!SoundOutputLikely())
        {
            Log.Info("No sound device found; running without sound.");
            return device;
        }
        Raylib.InitAudioDevice();
        device.IsOpen = Raylib.IsAudioDeviceReady();
        if (!device.IsOpen) Log.Info("The sound device could not be opened; running without sound.");
        return device;
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseAudioDevice();
    }

    // Probing with the audio library itself makes ALSA print pages of errors where there is no
    // card, so on Linux look for a sound server's socket or a playback device first.
    private static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
    }
}
