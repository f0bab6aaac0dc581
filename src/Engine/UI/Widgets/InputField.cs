using System.Numerics;
using Engine.App;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Text;

namespace Engine.UI.Widgets;

/// <summary>
/// An editable one-line text. Pressing it gives it the focus (it becomes the event system's
/// selection); while focused it takes typed characters at the caret, Backspace, Delete, Left,
/// Right, Home, End, and Enter submits. Shift with the arrows, Home and End, or dragging across
/// the text, selects; Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste (a
/// password is never copied), and typing replaces the selection. Pressing elsewhere or Escape
/// ends editing. While focused it takes text input, so an input method composes at its caret.
/// </summary>
public sealed partial class InputField : Selectable, IBeginDragHandler, IDragHandler
{
    private const float BlinkSeconds = 0.5f;

    private string text = "";
    private int anchor;
    private double blinkStart;

    /// <summary>Raised with the text after every change made by typing, pasting or setting <see cref="Text"/>.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed while focused.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when editing ends (Enter, Escape or focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (its rectangle holds the caret too).</summary>
    public Label? TextComponent { get; set; }

    /// <summary>A graphic shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Which characters the field accepts.</summary>
    public InputContentType ContentType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The colour of the caret.</summary>
    public Color CaretColor { get; set; } = Color.Black;

    /// <summary>The colour behind selected text.</summary>
    public Color SelectionColor { get; set; } = new(0.55f, 0.75f, 1f, 0.6f);

    /// <summary>The selected part of the text; empty when nothing is selected.</summary>
    public string SelectedText
    {
        get
        {
            var (start, end) = Selection;
            return text[start..end];
        }
    }

    /// <summary>Whether the field has the focus.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in the text.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The text; setting it filters it by the content type and limit, and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(Filter(value ?? "", "", 0), CaretPosition);
    }

    /// <summary>Gives the field the focus, with the caret at the end.</summary>
    public void Focus()
    {
        if (EventSystem.Current is { } events) events.Selected = Node;
        BeginEdit();
    }

    /// <summary>Whether the field is being edited: it then takes Enter, Space and Escape itself.</summary>
    public override bool TakesKeys => IsFocused;

    /// <summary>Tab onto the field starts editing, as <see cref="Focus"/> does.</summary>
    public override void OnKeyboardFocus() => Focus();

    /// <summary>Starts editing and places the caret at the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable) return;
        BeginEdit();
        if (IndexAt(eventData.Position) is { } index)
        {
            CaretPosition = index;
            anchor = index;
        }
    }

    /// <summary>Starts a selection drag, as <see cref="OnDrag"/> does.</summary>
    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>Dragging across the text selects from where the press was to the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!IsFocused || IndexAt(eventData.Position) is not { } index) return;
        CaretPosition = index;
        blinkStart = Time.SecondsPrecise;
    }

    /// <summary>Applies the frame's keys while focused; ends editing once the field loses the selection or its interactability.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsFocused && (EventSystem.Current?.Selected != Node || !IsInteractable)) EndEdit();
        if (IsFocused) Edit(Player.Current.Input);
        Refresh();
    }

    /// <summary>Ends editing.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) EndEdit();
        Refresh();
    }

    private void BeginEdit()
    {
        if (!IsFocused)
        {
            CaretPosition = text.Length;
            anchor = CaretPosition;
        }
        IsFocused = true;
        blinkStart = Time.SecondsPrecise;
        TextInput.Begin(this);
    }

    private void EndEdit()
    {
        IsFocused = false;
        TextInput.End(this);
        if (TextInput.TakeLeftComposition(this) is { Length: > 0 } composed) Replace(composed);
        if (EventSystem.Current is { } events && events.Selected == Node) events.Selected = null;
        OnEndEdit.Invoke(text);
    }

    private void Edit(InputState input)
    {
        if (input.TypedText.Length > 0 && !TextInput.IsLateCommit(input.TypedText)) Replace(input.TypedText);
        // The input method takes the keys while it composes; one that ends the composition (Enter)
        // arrives with the committed text, so it acts on the text with the commit in it.
        if (Composition.IsEmpty) EditByKeys(input);
    }

    private static bool Shifted(InputState input, Key key) => input.WasKeyPressed(key, KeyModifiers.Shift);

    private void EditByKeys(InputState input)
    {
        var caretAt = Math.Clamp(CaretPosition, 0, text.Length);
        var (start, end) = Selection;
        var selected = end > start;
        var canCopy = ContentType != InputContentType.Password;
        if (input.WasKeyPressed(Key.A, KeyModifiers.Control)) Select(0, text.Length);
        else if (input.WasKeyPressed(Key.C, KeyModifiers.Control)) { if (selected && canCopy) Application.Clipboard.Text = SelectedText; }
        else if (input.WasKeyPressed(Key.X, KeyModifiers.Control))
        {
            if (!selected || !canCopy) return;
            Application.Clipboard.Text = SelectedText;
            Replace("");
        }
        else if (input.WasKeyPressed(Key.V, KeyModifiers.Control)) Replace(Application.Clipboard.Text ?? "");
        else if (input.WasKeyPressed(Key.Backspace) && selected) Replace("");
        else if (input.WasKeyPressed(Key.Backspace) && caretAt > 0) SetText(text.Remove(caretAt - 1, 1), caretAt - 1);
        else if (input.WasKeyPressed(Key.Delete) && selected) Replace("");
        else if (input.WasKeyPressed(Key.Delete) && caretAt < text.Length) SetText(text.Remove(caretAt, 1), caretAt);
        else if (input.WasKeyPressed(Key.Left)) Move(selected && !Shifted(input, Key.Left) ? start : caretAt - 1, Shifted(input, Key.Left));
        else if (input.WasKeyPressed(Key.Right)) Move(selected && !Shifted(input, Key.Right) ? end : caretAt + 1, Shifted(input, Key.Right));
        else if (input.WasKeyPressed(Key.Home)) Move(0, Shifted(input, Key.Home));
        else if (input.WasKeyPressed(Key.End)) Move(text.Length, Shifted(input, Key.End));
        else if (input.WasKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(text);
            EndEdit();
        }
        else if (input.WasKeyPressed(Key.Escape)) EndEdit();
    }

    /// <summary>The selection as start and end indexes (equal when nothing is selected).</summary>
    private (int Start, int End) Selection
    {
        get
        {
            var caretAt = Math.Clamp(CaretPosition, 0, text.Length);
            var from = Math.Clamp(anchor, 0, text.Length);
            return (Math.Min(caretAt, from), Math.Max(caretAt, from));
        }
    }

    private void Select(int from, int to)
    {
        anchor = from;
        Move(to, extend: true);
    }

    /// <summary>Puts <paramref name="typed"/> in place of the selection (at the caret when none).</summary>
    private void Replace(string typed)
    {
        var (start, end) = Selection;
        var rest = text.Remove(start, end - start);
        var accepted = Filter(typed.ReplaceLineEndings(""), rest, start);
        if (accepted.Length == 0 && end == start) return;
        SetText(rest.Insert(start, accepted), start + accepted.Length);
    }

    /// <summary>Moves the caret; <paramref name="extend"/> keeps the selection's other end where it is.</summary>
    private void Move(int index, bool extend = false)
    {
        CaretPosition = Math.Clamp(index, 0, text.Length);
        if (!extend) anchor = CaretPosition;
        blinkStart = Time.SecondsPrecise;
    }

    private int? IndexAt(Vector2 screenPoint)
    {
        if (TextComponent is not { } label || !Matrix4x4.Invert(label.Layout.LocalToScreenMatrix, out var inverse)) return null;
        var local = Vector2.Transform(screenPoint, inverse);
        return TextIndex(label.GetTextLayout().IndexAt(local - label.Layout.Rect.Position));
    }

    private void SetText(string value, int caretAt)
    {
        var changed = value != text;
        text = value;
        Move(caretAt);
        Refresh();
        if (changed) OnValueChanged.Invoke(text);
    }

    /// <summary>The part of <paramref name="added"/> that may go into <paramref name="current"/> at <paramref name="at"/>.</summary>
    private string Filter(string added, string current, int at)
    {
        var kept = new System.Text.StringBuilder();
        foreach (var c in added)
        {
            if (CharacterLimit > 0 && current.Length + kept.Length >= CharacterLimit) break;
            var before = at + kept.Length;
            var accepted = ContentType switch
            {
                InputContentType.Integer => char.IsAsciiDigit(c) || (c == '-' && before == 0 && !current.Contains('-')),
                InputContentType.Decimal => char.IsAsciiDigit(c) || (c == '-' && before == 0 && !current.Contains('-'))
                    || (c == '.' && !current.Contains('.') && !kept.ToString().Contains('.')),
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                _ => !char.IsControl(c),
            };
            if (accepted) kept.Append(c);
        }
        return kept.ToString();
    }
}
