using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;
using Engine.UI.Layout;

namespace Engine.UI.Widgets;

/// <summary>
/// The field's side of input-method composition: the composed text is shown underlined in place of
/// the selection, with the caret at the input method's cursor and its marked part highlighted, and
/// the caret's screen rectangle goes to the input method for its candidate window. The text itself
/// changes only when the input method commits, or when the field stops editing while something is
/// composed: it keeps that as typed.
/// </summary>
public sealed partial class InputField
{
    /// <summary>What an input method is composing into the field: shown at the caret, not yet part of <see cref="Text"/>.</summary>
    public TextComposition Composition => IsFocused && TextInput.IsHeldBy(this) ? TextInput.Composition : TextComposition.None;

    private static TextInput TextInput => Player.Current.Input.TextInput;

    /// <summary>The text as shown: the composition in place of the selection.</summary>
    private string ShownText
    {
        get
        {
            var composition = Composition;
            if (composition.IsEmpty) return text;
            var (start, end) = Selection;
            return string.Concat(text.AsSpan(0, start), composition.Text, text.AsSpan(end));
        }
    }

    /// <summary>The caret's index in the shown text.</summary>
    private int ShownCaret => Composition is { IsEmpty: false } composition ? Selection.Start + composition.Cursor : CaretPosition;

    /// <summary>The highlighted range of the shown text: the input method's marked part while composing, else the selection.</summary>
    private (int Start, int End) HighlightedRange
    {
        get
        {
            var composition = Composition;
            if (composition.IsEmpty) return Selection;
            var from = Selection.Start + composition.Cursor;
            return (from, from + composition.SelectionLength);
        }
    }

    /// <summary>The index in the text of an index in the shown text (a place inside the composition is its start).</summary>
    private int TextIndex(int shownIndex)
    {
        var composition = Composition;
        if (composition.IsEmpty) return shownIndex;
        var (start, end) = Selection;
        if (shownIndex <= start) return shownIndex;
        var composedEnd = start + composition.Text.Length;
        return shownIndex >= composedEnd ? shownIndex - composedEnd + end : start;
    }

    /// <summary>Hands the caret's rectangle (in the label's space) to the input method in screen pixels.</summary>
    private void PlaceInputMethodCaret(Rect caretInLabel)
    {
        var label = TextComponent!;
        var origin = label.Layout.Rect.Position;
        var local = caretInLabel with { X = origin.X + caretInLabel.X, Y = origin.Y + caretInLabel.Y };
        TextInput.PlaceCaret(this, UILayout.ScreenBounds(local, label.Layout.LocalToScreenMatrix));
    }
}
