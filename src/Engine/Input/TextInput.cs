using Engine.Graphics;

namespace Engine.Input;

/// <summary>
/// Text entry between the focused text field and the platform's input method. A field takes text
/// input while it has the focus and places its caret here; the backend starts and stops the input
/// method to match and shows its candidate window at the caret. The backend reports what the input
/// method composes; what it commits arrives as typed text (<see cref="InputState.TypedText"/>).
/// </summary>
public sealed class TextInput
{
    private object? owner;

    internal TextInput()
    {
    }

    /// <summary>Whether a text field takes text: the backend keeps the input method started while this is true.</summary>
    public bool IsActive => owner is not null;

    /// <summary>The caret of the field taking text, in screen pixels (the pointer's unit); where the candidate window goes.</summary>
    public Rect CaretArea { get; private set; }

    /// <summary>What the input method is composing for the field taking text; <see cref="TextComposition.None"/> when nothing.</summary>
    public TextComposition Composition { get; private set; } = TextComposition.None;

    /// <summary>Whether <paramref name="field"/> is the one taking text.</summary>
    public bool IsHeldBy(object field) => ReferenceEquals(owner, field);

    /// <summary>Lets <paramref name="field"/> take text from now on; a composition begun for another field is dropped.</summary>
    public void Begin(object field)
    {
        if (IsHeldBy(field)) return;
        owner = field;
        Composition = TextComposition.None;
    }

    /// <summary>Places the caret of <paramref name="field"/> (nothing when another field takes text).</summary>
    public void PlaceCaret(object field, Rect caretArea)
    {
        if (IsHeldBy(field)) CaretArea = caretArea;
    }

    /// <summary>Stops text input when <paramref name="field"/> is the one taking it, dropping any composition.</summary>
    public void End(object field)
    {
        if (!IsHeldBy(field)) return;
        owner = null;
        Composition = TextComposition.None;
    }

    /// <summary>
    /// Reports what the input method composes (an empty text when the composition ended or was
    /// cancelled). The cursor and selection are in UTF-16 units of <paramref name="text"/>; a cursor
    /// outside it is taken as its end. Ignored while no field takes text.
    /// </summary>
    public void Compose(string text, int cursor = -1, int selectionLength = 0)
    {
        if (!IsActive || string.IsNullOrEmpty(text))
        {
            Composition = TextComposition.None;
            return;
        }
        var at = cursor < 0 || cursor > text.Length ? text.Length : cursor;
        Composition = new TextComposition(text, at, Math.Clamp(selectionLength, 0, text.Length - at));
    }
}
