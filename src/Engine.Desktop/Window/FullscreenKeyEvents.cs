using Engine.Desktop.Input;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Window;

/// <summary>F11, and Enter pressed while Alt is held, switch the window to full screen and back (a held key's repeats do not).</summary>
internal sealed class FullscreenKeyEvents(SdlWindow window) : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_KEY_DOWN];

    public void Handle(in SDL_Event e, InputState input)
    {
        var key = e.key;
        if (key.repeat) return;
        // The modifiers as they were at this press: Alt may be up again by the time the frame reads the keys.
        var altEnter = key.key is SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER && (key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        if (key.key == SDL_Keycode.SDLK_F11 || altEnter) window.ToggleFullscreen();
    }
}
