using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>The pointer entering and leaving the window: outside, it hovers nothing.</summary>
internal sealed class PointerPresenceEvents : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_WINDOW_MOUSE_ENTER, SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE];

    public void Handle(in SDL_Event e, InputState input) => input.SetPointerPresent(e.Type == SDL_EventType.SDL_EVENT_WINDOW_MOUSE_ENTER);
}
