using System.Numerics;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// The rectangle of a UI node, laid out inside its parent's rectangle. UI space has (0, 0) at
/// the top-left corner and y downward, in canvas units (screen pixels unless the canvas scales).
/// Anchors are fractions of the parent's rectangle ((0, 0) top-left, (1, 1) bottom-right); the
/// pivot is the fraction of this rectangle that sits at the anchor point plus
/// <see cref="AnchoredPosition"/>, and around which the node scales and rotates. The anchored
/// position is the node's <see cref="Node.LocalPosition"/> (x, y), so moving, scaling and rotating
/// the node moves its rectangle. With y downward, a positive z angle turns the node clockwise on
/// the screen, and a positive y position moves it down.
/// </summary>
public sealed class RectLayout : Component
{
    /// <summary>Lower (top-left) anchor, a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper (bottom-right) anchor; away from <see cref="AnchorMin"/> the rectangle stretches with its parent.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as a fraction of its size, that the anchored position places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the span of the anchors: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchor point: the node's local position x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Node.LocalPosition.X, Node.LocalPosition.Y);
        set => Node.LocalPosition = new Vector3(value, Node.LocalPosition.Z);
    }

    /// <summary>The rectangle in the node's own space: the pivot is at (0, 0).</summary>
    public Rect Rect => UILayout.LocalRect(Node);

    /// <summary>The current size in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>From the node's own space to screen pixels.</summary>
    public Matrix4x4 LocalToScreenMatrix => UILayout.LocalToScreen(Node);

    /// <summary>The four corners on the screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] GetScreenCorners()
    {
        var rect = Rect;
        var matrix = LocalToScreenMatrix;
        return
        [
            Vector2.Transform(new Vector2(rect.Left, rect.Top), matrix),
            Vector2.Transform(new Vector2(rect.Right, rect.Top), matrix),
            Vector2.Transform(new Vector2(rect.Right, rect.Bottom), matrix),
            Vector2.Transform(new Vector2(rect.Left, rect.Bottom), matrix),
        ];
    }

    /// <summary>The axis-aligned bounds of the rectangle on the screen.</summary>
    public Rect ScreenRect => UILayout.ScreenBounds(Rect, LocalToScreenMatrix);

    /// <summary>Whether a screen point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        Matrix4x4.Invert(LocalToScreenMatrix, out var inverse) && Rect.Contains(Vector2.Transform(screenPoint, inverse));

    /// <summary>Sets both anchors to stretch over the parent with the given insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
    }

    /// <summary>Sets anchors and pivot to one point of the parent (e.g. (0, 0) top-left) with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }
}
