/*
 * Translates SDL key codes to engine keys through a table built once, when the class is first
 * used, and only read afterwards. KeyEvents looks up each key press and release here and drops
 * those whose code has no entry, so a key stays unseen by the engine until it is added to the
 * table.
 */
using Engine.Desktop.Platform;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>SDL's key codes (the key as the layout names it, so shortcuts follow the layout) as the engine's keys.</summary>
internal static class KeyMap
{
    private static readonly Dictionary<SDL_Keycode, Key> Keys = Build();

    /// <summary>
    /// On false, key is only the enum's default value, so callers must test the result first.
    /// </summary>
    public static bool TryMap(SDL_Keycode code, out Key key) => Keys.TryGetValue(code, out key);

    private static Dictionary<SDL_Keycode, Key> Build()
    {
        var keys = new Dictionary<SDL_Keycode, Key>
        {
            [SDL_Keycode.SDLK_BACKSPACE] = Key.Backspace,
            [SDL_Keycode.SDLK_DELETE] = Key.Delete,
            [SDL_Keycode.SDLK_RETURN] = Key.Enter,
            [SDL_Keycode.SDLK_KP_ENTER] = Key.Enter,
            [SDL_Keycode.SDLK_ESCAPE] = Key.Escape,
            [SDL_Keycode.SDLK_TAB] = Key.Tab,
            [SDL_Keycode.SDLK_SPACE] = Key.Space,
            [SDL_Keycode.SDLK_LEFT] = Key.Left,
            [SDL_Keycode.SDLK_RIGHT] = Key.Right,
            [SDL_Keycode.SDLK_UP] = Key.Up,
            [SDL_Keycode.SDLK_DOWN] = Key.Down,
            [SDL_Keycode.SDLK_HOME] = Key.Home,
            [SDL_Keycode.SDLK_END] = Key.End,
            [SDL_Keycode.SDLK_PAGEUP] = Key.PageUp,
            [SDL_Keycode.SDLK_PAGEDOWN] = Key.PageDown,
            [SDL_Keycode.SDLK_LSHIFT] = Key.LeftShift,
            [SDL_Keycode.SDLK_RSHIFT] = Key.RightShift,
            [SDL_Keycode.SDLK_LCTRL] = Key.LeftControl,
            [SDL_Keycode.SDLK_RCTRL] = Key.RightControl,
            [SDL_Keycode.SDLK_LALT] = Key.LeftAlt,
            [SDL_Keycode.SDLK_RALT] = Key.RightAlt,
            [SDL_Keycode.SDLK_F11] = Key.F11,
        };
        // Left Command and left Ctrl then both give LeftControl; otherwise the GUI keys have no
        // entry and are ignored.
        if (DesktopPlatform.CommandKeysAreControl)
        {
            keys[SDL_Keycode.SDLK_LGUI] = Key.LeftControl;
            keys[SDL_Keycode.SDLK_RGUI] = Key.RightControl;
        }
        // Relies on both enums listing A to Z consecutively: i = 2 pairs SDLK_C with Key.C.
        for (var i = 0; i < 26; i++) keys[SDL_Keycode.SDLK_A + (uint)i] = Key.A + i;
        // Digits need the same unbroken order, 0 to 9.
        for (var i = 0; i < 10; i++) keys[SDL_Keycode.SDLK_0 + (uint)i] = Key.Digit0 + i;
        return keys;
    }
}
