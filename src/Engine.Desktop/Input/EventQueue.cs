using Engine.Input;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Input;

/// <summary>
/// SDL's event queue, drained once a frame: every event since the last frame goes, in order, to the
/// handlers of its type, so a press and release within one frame are both seen where they happened.
/// </summary>
internal sealed unsafe class EventQueue
{
    private readonly Dictionary<SDL_EventType, IEventHandler[]> handlers = [];

    /// <summary>Takes the handlers; where two take one kind of event, they get it in the order given.</summary>
    public EventQueue(IEnumerable<IEventHandler> handlers)
    {
        foreach (var handler in handlers)
        {
            foreach (var kind in handler.Kinds) this.handlers[kind] = [.. this.handlers.GetValueOrDefault(kind, []), handler];
        }
    }

    /// <summary>Hands every queued event to its handlers; events no handler takes are dropped.</summary>
    public void Drain(InputState input)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            if (!handlers.TryGetValue(e.Type, out var taking)) continue;
            foreach (var handler in taking) handler.Handle(e, input);
        }
    }
}
