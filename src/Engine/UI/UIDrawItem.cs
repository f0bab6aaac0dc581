using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>One graphic to draw or hit-test, as placed by the tree walk.</summary>
/// <param name="Graphic">The graphic.</param>
/// <param name="ToScreen">From the graphic's node space to screen pixels.</param>
/// <param name="Rect">The node's rectangle in its own space.</param>
/// <param name="Opacity">Product of the group opacities above, 0..1.</param>
/// <param name="Clip">Screen area that masks above allow, or null.</param>
/// <param name="InputBlocked">True when a group above lets the pointer pass through.</param>
internal readonly record struct UIDrawItem(Graphic Graphic, Matrix4x4 ToScreen, Rect Rect, float Opacity, Rect? Clip, bool InputBlocked)
{
    /// <summary>Whether the screen point hits this graphic's rectangle inside its clip.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Clip is { } clip && !clip.Contains(screenPoint)) return false;
        return Matrix4x4.Invert(ToScreen, out var inverse) && Rect.Contains(Vector2.Transform(screenPoint, inverse));
    }
}
