using Engine.Desktop.Input;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Window;

/// <summary>The window's close button and the system's quit request (logging out, Cmd+Q): the app ends after the frame.</summary>
internal sealed class CloseEvents(WindowState state) : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED, SDL_EventType.SDL_EVENT_QUIT];

    public void Handle(in SDL_Event e, InputState input) => state.CloseRequested = true;
}
