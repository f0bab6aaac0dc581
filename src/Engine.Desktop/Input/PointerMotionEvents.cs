using System.Numerics;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>The pointer's moves over the window, in pixels: SDL's window coordinates times the pixel density.</summary>
internal sealed class PointerMotionEvents(Func<float> pixelDensity) : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_MOUSE_MOTION];

    public void Handle(in SDL_Event e, InputState input) => input.MovePointer(new Vector2(e.motion.x, e.motion.y) * pixelDensity());
}
