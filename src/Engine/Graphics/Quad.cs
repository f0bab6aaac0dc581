using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A quad to draw: four corners in target pixels (y downward) in the order top-left, top-right,
/// bottom-right, bottom-left of the source rectangle, each with a texture coordinate (0..1, v
/// downward from the texture's top row), and one tint colour. The corners always form a
/// parallelogram (a rectangle moved, scaled and rotated).
/// </summary>
public readonly record struct Quad(
    Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
    Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3,
    Color Color)
{
    /// <summary>An axis-aligned quad over <paramref name="rect"/> showing the texture area <paramref name="uv"/>.</summary>
    public static Quad FromRect(Rect rect, Rect uv, Color color) => new(
        new Vector2(rect.Left, rect.Top), new Vector2(rect.Right, rect.Top),
        new Vector2(rect.Right, rect.Bottom), new Vector2(rect.Left, rect.Bottom),
        new Vector2(uv.Left, uv.Top), new Vector2(uv.Right, uv.Top),
        new Vector2(uv.Right, uv.Bottom), new Vector2(uv.Left, uv.Bottom),
        color);

    /// <summary>The whole texture: uv (0, 0) to (1, 1).</summary>
    public static Rect FullUv => new(0, 0, 1, 1);
}
