using System.Numerics;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>Wheel steps, each where the pointer was; y positive when turned away from the user, whatever the system's natural scrolling.</summary>
internal sealed class WheelEvents(Func<float> pixelDensity) : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_MOUSE_WHEEL];

    public void Handle(in SDL_Event e, InputState input)
    {
        var wheel = e.wheel;
        var step = new Vector2(wheel.x, wheel.y);
        if (wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) step = -step;
        input.MovePointer(new Vector2(wheel.mouse_x, wheel.mouse_y) * pixelDensity());
        input.Scroll(step);
    }
}
