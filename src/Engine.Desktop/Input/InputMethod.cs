using Engine.Desktop.Window;
using Engine.Graphics;
using Engine.Input;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Input;

/// <summary>
/// The system's input method for the engine's text fields: SDL's text input runs while a field
/// takes text, the candidate window is placed at that field's caret, and what the input method
/// composes is reported to the field (what it commits arrives as text events).
/// </summary>
internal sealed unsafe class InputMethod(SdlWindow window) : IEventHandler
{
    private bool started;
    private int session;
    private SDL_Rect? placed;

    public IReadOnlyList<SDL_EventType> Kinds { get; } = [SDL_EventType.SDL_EVENT_TEXT_EDITING];

    /// <summary>
    /// Asks input methods to leave drawing the composition to the app, which shows it in the field.
    /// Read when a window is made: call it before.
    /// </summary>
    public static void ShowCompositionInTheApp() => SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");

    public void Handle(in SDL_Event e, InputState input)
    {
        var text = e.edit.GetText() ?? "";
        var (start, length) = (e.edit.start, e.edit.length);
        // SDL gives -1 for a cursor or a length it does not know.
        if (start < 0)
        {
            input.TextInput.Compose(text);
            return;
        }
        var cursor = Utf16Index(text, start);
        input.TextInput.Compose(text, cursor, length <= 0 ? 0 : Utf16Index(text, start + length) - cursor);
    }

    /// <summary>
    /// Starts or stops text input as a field takes or gives up text (stopped and started again when
    /// another field takes it, which resets the input method), and moves the candidate window to
    /// the caret.
    /// </summary>
    public void Follow(TextInput textInput)
    {
        if (started && (!textInput.IsActive || textInput.Session != session))
        {
            SDL_StopTextInput(window.Handle);
            started = false;
        }
        session = textInput.Session;
        if (!textInput.IsActive) return;
        if (!started)
        {
            SDL_StartTextInput(window.Handle);
            started = true;
            placed = null;
        }
        var area = InWindowCoordinates(textInput.CaretArea);
        if (placed is { } last && (last.x, last.y, last.w, last.h) == (area.x, area.y, area.w, area.h)) return;
        SDL_SetTextInputArea(window.Handle, &area, 0);
        placed = area;
    }

    private SDL_Rect InWindowCoordinates(Rect pixels)
    {
        var density = window.PixelDensity;
        var left = (int)MathF.Floor(pixels.Left / density);
        var top = (int)MathF.Floor(pixels.Top / density);
        return new SDL_Rect
        {
            x = left,
            y = top,
            w = Math.Max(1, (int)MathF.Ceiling(pixels.Right / density) - left),
            h = Math.Max(1, (int)MathF.Ceiling(pixels.Bottom / density) - top),
        };
    }

    /// <summary>The UTF-16 index of the code point at <paramref name="codePoints"/> (SDL counts composition positions in code points).</summary>
    private static int Utf16Index(string text, int codePoints)
    {
        var index = 0;
        for (var i = 0; i < codePoints && index < text.Length; i++) index += char.IsSurrogatePair(text, index) ? 2 : 1;
        return index;
    }
}
