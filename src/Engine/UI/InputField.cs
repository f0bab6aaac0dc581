using System.Numerics;
using Engine.App;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// An editable one-line text. Pressing it gives it the focus (it becomes the event system's
/// selection); while focused it takes typed characters at the caret, Backspace, Delete, Left,
/// Right, Home, End and Ctrl+V, and Enter submits. Pressing elsewhere or Escape ends editing.
/// </summary>
public sealed class InputField : Selectable
{
    private const float BlinkSeconds = 0.5f;

    private string text = "";
    private Image? caret;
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

    public InputContentType ContentType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = Color.Black;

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

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable) return;
        BeginEdit();
        if (TextComponent is { } label && Matrix4x4.Invert(label.Layout.LocalToScreenMatrix, out var inverse))
        {
            var local = Vector2.Transform(eventData.Position, inverse);
            var rect = label.Layout.Rect;
            CaretPosition = label.GetTextLayout().IndexAt(local - rect.Position);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsFocused && (EventSystem.Current?.Selected != Node || !IsInteractable)) EndEdit();
        if (IsFocused) Edit(Player.Current.Input);
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) EndEdit();
        Refresh();
    }

    private void BeginEdit()
    {
        if (!IsFocused) CaretPosition = text.Length;
        IsFocused = true;
        blinkStart = Time.SecondsPrecise;
    }

    private void EndEdit()
    {
        IsFocused = false;
        if (EventSystem.Current is { } events && events.Selected == Node) events.Selected = null;
        OnEndEdit.Invoke(text);
    }

    private void Edit(InputState input)
    {
        var caretAt = Math.Clamp(CaretPosition, 0, text.Length);
        if (input.TypedText.Length > 0) Insert(input.TypedText, caretAt);
        else if (input.Control && input.WasKeyPressed(Key.V)) Insert(Application.Clipboard.Text ?? "", caretAt);
        else if (input.WasKeyPressed(Key.Backspace) && caretAt > 0) SetText(text.Remove(caretAt - 1, 1), caretAt - 1);
        else if (input.WasKeyPressed(Key.Delete) && caretAt < text.Length) SetText(text.Remove(caretAt, 1), caretAt);
        else if (input.WasKeyPressed(Key.Left)) Move(caretAt - 1);
        else if (input.WasKeyPressed(Key.Right)) Move(caretAt + 1);
        else if (input.WasKeyPressed(Key.Home)) Move(0);
        else if (input.WasKeyPressed(Key.End)) Move(text.Length);
        else if (input.WasKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(text);
            EndEdit();
        }
        else if (input.WasKeyPressed(Key.Escape)) EndEdit();
    }

    private void Insert(string typed, int caretAt)
    {
        var accepted = Filter(typed.ReplaceLineEndings(""), text, caretAt);
        if (accepted.Length > 0) SetText(text.Insert(caretAt, accepted), caretAt + accepted.Length);
    }

    private void Move(int index)
    {
        CaretPosition = Math.Clamp(index, 0, text.Length);
        blinkStart = Time.SecondsPrecise;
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

    private void Refresh()
    {
        if (TextComponent.IsAlive()) TextComponent.Text = ContentType == InputContentType.Password ? new string('*', text.Length) : text;
        if (Placeholder.IsAlive()) Placeholder.Enabled = text.Length == 0 && !IsFocused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (!TextComponent.IsAlive()) return;
        if (!caret.IsAlive())
        {
            var node = new Node("Caret", TextComponent.Node);
            caret = node.AddComponent<Image>();
            caret.ReceivesInput = false;
        }
        var visible = IsFocused && IsActiveAndEnabled && (Time.SecondsPrecise - blinkStart) % (2 * BlinkSeconds) < BlinkSeconds;
        caret.Enabled = visible;
        if (!visible) return;
        var layout = TextComponent.GetTextLayout();
        var at = layout.CaretPosition(Math.Clamp(CaretPosition, 0, TextComponent.Text.Length));
        var lineHeight = Math.Max(1f, layout.LineHeight);
        caret.Color = CaretColor;
        caret.Layout.Place(Vector2.Zero, new Vector2(Math.Max(1f, TextComponent.FontSize / 12f), lineHeight), at);
    }
}
