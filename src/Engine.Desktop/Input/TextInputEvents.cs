using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>Text as the keyboard layout or an input method produced it.</summary>
internal sealed class TextInputEvents : IEventHandler
{
    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_TEXT_INPUT];

    public void Handle(in SDL_Event e, InputState input)
    {
        if (e.text.GetText() is { Length: > 0 } text) input.Type(text);
    }
}
