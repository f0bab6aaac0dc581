using Engine.Graphics;
using Engine.Loop.Timing;

namespace Engine.Input;

/// <summary>
/// Text entry between the focused text field and the platform's input method. A field takes text
/// input while it has the focus and places its caret here; the backend starts and stops the input
/// method to match and shows its candidate window at the caret. The backend reports what the input
/// method composes; what it commits arrives as typed text (<see cref="InputState.TypedText"/>).
/// A field that gives up text input while something is composed keeps it, as typed; an input
/// method that commits it itself as the focus moves on (ibus does) is not heard twice.
/// </summary>
public sealed class TextInput
{
    /// <summary>How long after a field kept a composition the input method's own commit of it may come.</summary>
    private const double LateCommitSeconds = 0.5;

    private object? owner;
    private (object Field, string Text)? left;
    private string? kept;
    private double keptAt;

    internal TextInput()
    {
    }

    /// <summary>Whether a text field takes text: the backend keeps the input method started while this is true.</summary>
    public bool IsActive => owner is not null;

    /// <summary>The caret of the field taking text, in screen pixels (the pointer's unit); where the candidate window goes.</summary>
    public Rect CaretArea { get; private set; }

    /// <summary>What the input method is composing for the field taking text; <see cref="TextComposition.None"/> when nothing.</summary>
    public TextComposition Composition { get; private set; } = TextComposition.None;

    /// <summary>
    /// Changes whenever text input passes to another field or ends: the backend then resets the
    /// input method, so nothing composed for one field goes on in the next.
    /// </summary>
    public int Session { get; private set; }

    /// <summary>Whether <paramref name="field"/> is the one taking text.</summary>
    public bool IsHeldBy(object field) => ReferenceEquals(owner, field);

    /// <summary>Lets <paramref name="field"/> take text from now on; what another field was composing is left for that field to keep.</summary>
    public void Begin(object field)
    {
        if (IsHeldBy(field)) return;
        Leave();
        owner = field;
    }

    /// <summary>Places the caret of <paramref name="field"/> (nothing when another field takes text).</summary>
    public void PlaceCaret(object field, Rect caretArea)
    {
        if (IsHeldBy(field)) CaretArea = caretArea;
    }

    /// <summary>Stops text input when <paramref name="field"/> is the one taking it; what it was composing is left for it to keep.</summary>
    public void End(object field)
    {
        if (!IsHeldBy(field)) return;
        Leave();
        owner = null;
    }

    /// <summary>What <paramref name="field"/> was composing when it gave up text input (empty when nothing), for it to keep as typed.</summary>
    internal string TakeLeftComposition(object field)
    {
        if (left is not { } composition || !ReferenceEquals(composition.Field, field)) return "";
        left = null;
        kept = composition.Text;
        keptAt = Time.SecondsPrecise;
        return composition.Text;
    }

    /// <summary>Whether typed text is the input method's own commit of a composition a field just kept: only the first text typed soon after can be.</summary>
    internal bool IsLateCommit(string typed)
    {
        var late = kept == typed && Time.SecondsPrecise - keptAt <= LateCommitSeconds;
        kept = null;
        return late;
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
        kept = null;
        var at = cursor < 0 || cursor > text.Length ? text.Length : cursor;
        Composition = new TextComposition(text, at, Math.Clamp(selectionLength, 0, text.Length - at));
    }

    private void Leave()
    {
        left = owner is not null && !Composition.IsEmpty ? (owner, Composition.Text) : null;
        Composition = TextComposition.None;
        Session++;
    }
}
