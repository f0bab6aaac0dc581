using Engine.App;
using static SDL.SDL3;

namespace Engine.Desktop.Platform;

/// <summary>
/// Keeps the screen awake while <see cref="Application.SleepTimeout"/> is
/// <see cref="SleepTimeout.NeverSleep"/>: SDL inhibits the system's screen saver (the freedesktop
/// service over D-Bus on Linux, the execution state on Windows, a power assertion on macOS) and
/// releases it when the setting changes back and when the app ends.
/// </summary>
internal sealed class ScreenAwake : IDisposable
{
    private bool held;

    /// <summary>Holds or releases the screen after the current setting; cheap when nothing changed.</summary>
    public void Follow(int sleepTimeout)
    {
        var wanted = sleepTimeout == SleepTimeout.NeverSleep;
        if (wanted == held) return;
        held = wanted;
        if (wanted) SDL_DisableScreenSaver();
        else SDL_EnableScreenSaver();
    }

    public void Dispose()
    {
        if (held) SDL_EnableScreenSaver();
        held = false;
    }
}
