using Engine.Desktop.Input;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Window;

/// <summary>
/// Focus, minimising, and the window's content lost (uncovered, restored, resized, moved to
/// another display). A button held when the focus went may be released in another window, unseen:
/// every button is let go then.
/// </summary>
internal sealed class WindowStateEvents(WindowState state) : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } =
    [
        SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED,
        SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST,
        SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED,
        SDL_EventType.SDL_EVENT_WINDOW_RESTORED,
        SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED,
        SDL_EventType.SDL_EVENT_WINDOW_SHOWN,
        SDL_EventType.SDL_EVENT_WINDOW_EXPOSED,
        SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED,
        SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED,
    ];

    public void Handle(in SDL_Event e, InputState input)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                state.Focused = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                state.Focused = false;
                foreach (var button in Enum.GetValues<PointerButton>()) input.ReleaseButton(button);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                state.Minimised = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                state.Minimised = false;
                state.ContentLost = true;
                break;
            default:
                state.ContentLost = true;
                break;
        }
    }
}
