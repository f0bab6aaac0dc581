using System.Numerics;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>Presses and releases of the left, right and middle buttons, each where the pointer was: SDL's window coordinates times the pixel density.</summary>
internal sealed class PointerButtonEvents(Func<float> pixelDensity) : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP];

    public void Handle(in SDL_Event e, InputState input)
    {
        PointerButton? button = e.button.Button switch
        {
            SDLButton.SDL_BUTTON_LEFT => PointerButton.Left,
            SDLButton.SDL_BUTTON_RIGHT => PointerButton.Right,
            SDLButton.SDL_BUTTON_MIDDLE => PointerButton.Middle,
            _ => null,
        };
        if (button is not { } pressed) return;
        input.MovePointer(new Vector2(e.button.x, e.button.y) * pixelDensity());
        if (e.button.down) input.PressButton(pressed);
        else input.ReleaseButton(pressed);
    }
}
