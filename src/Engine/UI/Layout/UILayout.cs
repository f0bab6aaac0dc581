using System.Numerics;
using Engine.Graphics;
using Engine.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// Works out rectangles and screen transforms of UI nodes from the root canvas down. A node
/// without a <see cref="RectLayout"/> takes its parent's rectangle and its own node transform.
/// </summary>
internal static class UILayout
{
    /// <summary>The node's rectangle in its own space.</summary>
    public static Rect LocalRect(Node node)
    {
        if (Canvas.IsRootCanvas(node, out var canvas)) return canvas.CanvasRect;
        var parentRect = node.Parent is null ? ScreenRect() : LocalRect(node.Parent);
        var layout = node.GetComponent<RectLayout>();
        return layout is null ? parentRect : Place(layout, parentRect).Rect;
    }

    /// <summary>From the node's own space to screen pixels.</summary>
    public static Matrix4x4 LocalToScreen(Node node)
    {
        if (Canvas.IsRootCanvas(node, out var canvas)) return Matrix4x4.CreateScale(canvas.ScaleFactor);
        if (node.Parent is null) return ToParent(node, ScreenRect());
        return ToParent(node, LocalRect(node.Parent)) * LocalToScreen(node.Parent);
    }

    /// <summary>From the node's own space to its parent's, given the parent's rectangle.</summary>
    public static Matrix4x4 ToParent(Node node, Rect parentRect)
    {
        var layout = node.GetComponent<RectLayout>();
        if (layout is null) return node.LocalMatrix;
        var origin = Place(layout, parentRect).Origin;
        return Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) * Matrix4x4.CreateTranslation(origin.X, origin.Y, 0);
    }

    /// <summary>The node's rectangle (pivot at (0, 0)) and where its pivot lies in the parent's space.</summary>
    public static (Rect Rect, Vector2 Origin) Place(RectLayout layout, Rect parentRect)
    {
        var size = parentRect.Size * (layout.AnchorMax - layout.AnchorMin) + layout.SizeDelta;
        var anchorPoint = Vector2.Lerp(layout.AnchorMin, layout.AnchorMax, layout.Pivot);
        var origin = parentRect.Position + parentRect.Size * anchorPoint + layout.AnchoredPosition;
        var rect = new Rect(-layout.Pivot.X * size.X, -layout.Pivot.Y * size.Y, size.X, size.Y);
        return (rect, origin);
    }

    /// <summary>The axis-aligned bounds of a rectangle moved by a matrix.</summary>
    public static Rect ScreenBounds(Rect rect, Matrix4x4 matrix)
    {
        var a = Vector2.Transform(new Vector2(rect.Left, rect.Top), matrix);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Top), matrix);
        var c = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), matrix);
        var d = Vector2.Transform(new Vector2(rect.Left, rect.Bottom), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromEdges(min.X, min.Y, max.X, max.Y);
    }

    private static Rect ScreenRect() => new(0, 0, Screen.Width, Screen.Height);
}
