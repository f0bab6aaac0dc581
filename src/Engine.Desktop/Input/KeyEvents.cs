using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>Presses and releases of the keys the engine reads; a key tapped twice within a frame is pressed twice.</summary>
internal sealed class KeyEvents : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_EventType.SDL_EVENT_KEY_UP];

    public void Handle(in SDL_Event e, InputState input)
    {
        if (!KeyMap.TryMap(e.key.key, out var key)) return;
        // A held key's repeats are not presses.
        if (e.key.down) input.PressKey(key);
        else input.ReleaseKey(key);
    }
}
