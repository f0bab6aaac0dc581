using Engine.App;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Platform;

/// <summary>
/// SDL's video system, started for one window and stopped with it. Its hints are set first: the
/// app's name (which the screen-saver inhibit reports), the renderers to try, no signal handlers of
/// its own (the app handles Ctrl+C itself), and the screen saver left to the sleep setting.
/// </summary>
internal sealed class SdlVideo : IDisposable
{
    private bool started;

    private SdlVideo() => started = true;

    /// <summary>Starts SDL's video; throws <see cref="InvalidOperationException"/> naming what is missing when it cannot.</summary>
    public static SdlVideo Start(ApplicationFacts facts)
    {
        if (DesktopPlatform.DisplayProblem() is { } problem) throw CannotOpen(problem);
        SDL_SetAppMetadata(facts.Identifier, facts.Version, facts.Identifier);
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        SDL_SetHint(SDL_HINT_SCREENSAVER_INHIBIT_ACTIVITY_NAME, "A game is running.");
        SDL_SetHint(SDL_HINT_RENDER_DRIVER, DesktopPlatform.RenderDrivers);
        if (DesktopPlatform.VideoDrivers is { } drivers) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, drivers);
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw CannotOpen(DesktopPlatform.VideoProblem(SDL_GetError() ?? ""));
        return new SdlVideo();
    }

    /// <summary>The exception that stops the app before its window, with what to do about it.</summary>
    public static InvalidOperationException CannotOpen(string problem) => new($"The window cannot be opened: {problem}.");

    public void Dispose()
    {
        if (!started) return;
        started = false;
        SDL_Quit();
    }
}
