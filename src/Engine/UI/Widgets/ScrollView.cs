using System.Numerics;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI.Widgets;

/// <summary>
/// Shows a part of a larger content rectangle through a viewport, moved by dragging and by the
/// wheel. The content (a direct child of the viewport) is kept covering the viewport, or at its
/// top-left edge when smaller. The viewport clips what it shows, drawing and pointer alike. The
/// scroll view's node should carry a graphic that receives input so drags on empty space count.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectLayout? viewport;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The rectangle that moves; must be a child of the viewport.</summary>
    public RectLayout? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle unless set. It gets a <see cref="RectMask"/>.</summary>
    public RectLayout Viewport
    {
        get => viewport.IsAlive() ? viewport : viewport = Node.GetOrAddComponent<RectLayout>();
        set
        {
            viewport = value;
            value.Node.GetOrAddComponent<RectMask>();
        }
    }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Whether a drag is moving the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>
    /// Where the content stands: (0, 0) shows its top-left corner, (1, 1) its bottom-right one;
    /// an axis on which the content fits the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (bounds, view) = Bounds();
            var spare = bounds.Size - view.Size;
            return new Vector2(
                spare.X > 0 ? (view.Left - bounds.Left) / spare.X : 0f,
                spare.Y > 0 ? (view.Top - bounds.Top) / spare.Y : 0f);
        }
        set
        {
            if (Content is null) return;
            var (bounds, view) = Bounds();
            var spare = Vector2.Max(Vector2.Zero, bounds.Size - view.Size);
            var target = new Vector2(view.Left, view.Top) - Vector2.Clamp(value, Vector2.Zero, Vector2.One) * spare;
            MoveContent(target - bounds.Position);
        }
    }

    /// <summary>Starts moving the content with the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    /// <summary>Moves the content by the pointer's movement, in the viewport's space.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || !Matrix4x4.Invert(Viewport.LocalToScreenMatrix, out var inverse)) return;
        MoveContent(Vector2.TransformNormal(eventData.Delta, inverse));
    }

    /// <summary>Stops moving the content with the pointer.</summary>
    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <summary>Moves the content by <see cref="ScrollSensitivity"/> per wheel step; a plain wheel scrolls a view that moves only sideways.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        var wheel = eventData.ScrollDelta;
        // A plain wheel scrolls a view that moves only sideways.
        if (!Vertical && Horizontal && wheel.X == 0) wheel = new Vector2(wheel.Y, 0);
        MoveContent(wheel * ScrollSensitivity);
    }

    /// <summary>Gives the node the mask that clips the viewport.</summary>
    protected override void OnCreate() => Node.GetOrAddComponent<RectMask>();

    private void MoveContent(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var before = Content.AnchoredPosition;
        var (bounds, view) = Bounds();
        var moved = bounds with { X = bounds.X + delta.X, Y = bounds.Y + delta.Y };
        Content.AnchoredPosition = before + delta + Clamp(moved, view);
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The correction that brings the content back over the viewport.</summary>
    private static Vector2 Clamp(Graphics.Rect content, Graphics.Rect view) => new(Axis(content.Left, content.Right, view.Left, view.Right), Axis(content.Top, content.Bottom, view.Top, view.Bottom));

    private static float Axis(float start, float end, float viewStart, float viewEnd)
    {
        if (end - start <= viewEnd - viewStart) return viewStart - start;
        if (start > viewStart) return viewStart - start;
        if (end < viewEnd) return viewEnd - end;
        return 0f;
    }

    /// <summary>The content's and the viewport's rectangles, both in the viewport's space.</summary>
    private (Graphics.Rect Content, Graphics.Rect View) Bounds()
    {
        var view = Viewport.Rect;
        var (rect, origin) = UILayout.Place(Content!, view);
        return (rect with { X = rect.X + origin.X, Y = rect.Y + origin.Y }, view);
    }
}
