/*
 * Refresh brings the label and its overlay images in line with the field's text, focus, selection
 * and composition. It writes the label's text first, then places the caret, the highlight and the
 * underline from the layout of that text. Positions are indices into the shown text, which holds
 * the composition while there is one, not into the stored text.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Text;

namespace Engine.UI.Widgets;

/// <summary>
/// The field's look: the label shows the text (stars for a password), and images on the label
/// draw the blinking caret, the selection and the composition's underline.
/// </summary>
public sealed partial class InputField
{
    private Image? caret;
    private Image? highlight;
    private Image? underline;

    /// <summary>
    /// A twelfth of the font size but at least 1 unit: size 24 gives 2, size 10 gives 1.
    /// </summary>
    private float LineThickness => TextComponent is { } label ? Math.Max(1f, label.FontSize / 12f) : 1f;

    private void Refresh()
    {
        var shown = ShownText;
        // One star per character keeps the shown text's length, so caret and selection indices fit
        // the masked label too.
        if (TextComponent.IsAlive()) TextComponent.Text = ContentType == InputContentType.Password ? new string('*', shown.Length) : shown;
        if (Placeholder.IsAlive()) Placeholder.Enabled = text.Length == 0 && !IsFocused;
        if (!TextComponent.IsAlive()) return;
        UpdateCaret(TextComponent);
        UpdateHighlight(TextComponent);
        UpdateUnderline(TextComponent);
    }

    private void UpdateHighlight(Label label)
    {
        var image = LabelPart(ref highlight, "Selection", label);
        var (start, end) = HighlightedRange;
        var shown = IsFocused && IsActiveAndEnabled && end > start;
        image.Enabled = shown;
        if (!shown) return;
        var layout = label.GetTextLayout();
        var (from, to) = Span(layout, label, start, end);
        image.Color = SelectionColor;
        image.Layout.Place(Vector2.Zero, new Vector2(to.X - from.X, Math.Max(1f, layout.LineHeight)), from);
    }

    private void UpdateCaret(Label label)
    {
        var image = LabelPart(ref caret, "Caret", label);
        if (!IsFocused || !IsActiveAndEnabled)
        {
            image.Enabled = false;
            return;
        }
        var layout = label.GetTextLayout();
        // The clamp keeps the index inside the label's text, whatever the caret's stored position.
        var at = layout.CaretPosition(Math.Clamp(ShownCaret, 0, label.Text.Length));
        var size = new Vector2(LineThickness, Math.Max(1f, layout.LineHeight));
        // Comes before the blink test, so the input method gets the rectangle in the hidden phase
        // as well.
        PlaceInputMethodCaret(new Rect(at.X, at.Y, size.X, size.Y));
        // Visible in the first half of each period: with a BlinkSeconds of 0.5, 1.2 s after
        // blinkStart leaves 0.2 and shows it, 1.7 s leaves 0.7 and hides it.
        var visible = (Time.SecondsPrecise - blinkStart) % (2 * BlinkSeconds) < BlinkSeconds;
        image.Enabled = visible;
        if (!visible) return;
        image.Color = CaretColor;
        image.Layout.Place(Vector2.Zero, size, at);
    }

    private void UpdateUnderline(Label label)
    {
        var image = LabelPart(ref underline, "Composition", label);
        var composition = Composition;
        var shown = IsActiveAndEnabled && !composition.IsEmpty;
        image.Enabled = shown;
        if (!shown) return;
        var layout = label.GetTextLayout();
        // The composition stands in place of the selection, so it begins at the selection's start.
        var start = Selection.Start;
        var (from, to) = Span(layout, label, start, start + composition.Text.Length);
        var thickness = LineThickness;
        image.Color = label.Color;
        // Lowered to end at the line's bottom: a line height of 20 and a thickness of 2 give an
        // offset of 18.
        image.Layout.Place(Vector2.Zero, new Vector2(to.X - from.X, thickness), from + new Vector2(0, Math.Max(1f, layout.LineHeight) - thickness));
    }

    /// <summary>The image drawn on the label under <paramref name="name"/>, made on first use; it never takes the pointer.</summary>
    private static Image LabelPart(ref Image? part, string name, Label label)
    {
        // Also true after the image was destroyed; the ref parameter then stores the replacement
        // in the caller's field.
        if (!part.IsAlive())
        {
            part = new Node(name, label.Node).AddComponent<Image>();
            part.ReceivesInput = false;
        }
        return part;
    }

    /// <summary>Where the shown text from <paramref name="start"/> to <paramref name="end"/> begins and ends on the label.</summary>
    private static (Vector2 From, Vector2 To) Span(TextLayout layout, Label label, int start, int end)
    {
        var length = label.Text.Length;
        return (layout.CaretPosition(Math.Min(start, length)), layout.CaretPosition(Math.Min(end, length)));
    }
}
