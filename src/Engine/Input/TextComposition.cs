namespace Engine.Input;

/// <summary>
/// The text an input method is composing, before it is committed: shown at the caret of the field
/// being typed into but not yet part of its text.
/// </summary>
/// <param name="Text">The text being composed; empty when nothing is.</param>
/// <param name="Cursor">Where the input method's cursor is in <paramref name="Text"/> (0 to its length).</param>
/// <param name="SelectionLength">How many characters from <paramref name="Cursor"/> the input method marks (the part it converts).</param>
public readonly record struct TextComposition(string Text, int Cursor, int SelectionLength)
{
    /// <summary>No composition.</summary>
    public static TextComposition None => new("", 0, 0);

    /// <summary>True when nothing is being composed.</summary>
    public bool IsEmpty => string.IsNullOrEmpty(Text);
}
