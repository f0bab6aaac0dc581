using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>What some kinds of SDL event mean to the engine: one handler for each concern, registered with the <see cref="EventQueue"/>.</summary>
internal interface IEventHandler
{
    /// <summary>The event types this handler takes.</summary>
    IReadOnlyList<SDL_EventType> Kinds { get; }

    /// <summary>Reports one event, in the order the queue delivered it.</summary>
    void Handle(in SDL_Event e, InputState input);
}
