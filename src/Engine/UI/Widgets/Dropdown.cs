using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Text;

namespace Engine.UI.Widgets;

/// <summary>
/// A choice among options: a click opens a list of them below the dropdown, on top of its
/// canvas; picking one sets <see cref="Value"/>, a click outside the list closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private Node? blocker;
    private Node? list;

    /// <summary>Raised with the new index whenever the value changes.</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The options to choose among, in list order; <see cref="Value"/> indexes them.</summary>
    public List<DropdownOption> Options { get; } = [];

    /// <summary>The label that shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>The image that shows the chosen option's picture.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 28f;

    /// <summary>Font size of the rows of the open list.</summary>
    public int ItemFontSize { get; set; } = 14;

    /// <summary>The background colour of the open list.</summary>
    public Color ListColor { get; set; } = Color.White;

    /// <summary>The colour of the option texts in the open list.</summary>
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>The colour of the chosen option's row in the open list.</summary>
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.9f, 1f);

    /// <summary>The chosen index, clamped to the options; a change raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => list.IsAlive();

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Shows the chosen option in the caption; call after changing <see cref="Options"/>.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText.IsAlive()) CaptionText.Text = option?.Text ?? "";
        if (CaptionImage.IsAlive())
        {
            CaptionImage.Sprite = option?.Sprite;
            CaptionImage.Enabled = option?.Sprite is not null;
        }
    }

    /// <summary>Opens the list of options when the dropdown is interactable and closed.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable && !IsExpanded) Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || FindRootCanvas() is not { } canvas) return;
        var scale = canvas.ScaleFactor;
        var below = Node.GetOrAddComponent<RectLayout>().ScreenRect;

        blocker = new Node("Dropdown Blocker", canvas.Node);
        blocker.AddComponent<RectLayout>().Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        list = new Node("Dropdown List", canvas.Node);
        list.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(below.Width / scale, ItemHeight * Options.Count), new Vector2(below.Left, below.Bottom) / scale);
        list.AddComponent<Image>().Color = ListColor;
        for (var i = 0; i < Options.Count; i++) AddItem(list, i);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (blocker.IsAlive()) Destroy(blocker);
        if (list.IsAlive()) Destroy(list);
        blocker = null;
        list = null;
    }

    /// <summary>Closes the open list.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void AddItem(Node parent, int index)
    {
        var item = new Node($"Item {index}: {Options[index].Text}", parent);
        var row = item.AddComponent<RectLayout>();
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = Vector2.Zero;
        row.SizeDelta = new Vector2(0, ItemHeight);
        row.AnchoredPosition = new Vector2(0, index * ItemHeight);
        item.AddComponent<Image>().Color = index == value ? SelectedItemColor : ListColor;
        item.AddComponent<Button>().OnClick.AddListener(() =>
        {
            Value = index;
            Hide();
        });
        var label = new Node("Text", item).AddComponent<Label>();
        label.Layout.Stretch(left: 8, right: 8);
        label.Text = Options[index].Text;
        label.FontSize = ItemFontSize;
        label.Color = ItemTextColor;
        label.VerticalAlignment = Graphics.Text.VerticalAlignment.Middle;
        label.Overflow = Graphics.Text.TextOverflow.Ellipsis;
        label.ReceivesInput = false;
    }

    private void Set(int index, bool notify)
    {
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        var changed = index != value;
        value = index;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private Canvas? FindRootCanvas()
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            if (Canvas.IsRootCanvas(n, out var canvas)) return canvas;
        }
        return null;
    }
}
