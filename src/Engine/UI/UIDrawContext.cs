using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// What a graphic draws with: rectangles in its node's space, moved to the screen, faded by the
/// group opacity above it and clipped by the masks above it.
/// </summary>
public sealed class UIDrawContext
{
    private Matrix4x4 toScreen;
    private RectInt? clip;
    private bool clipSet;

    internal UIDrawContext(IGraphicsDevice device) => Device = device;

    internal IGraphicsDevice Device { get; }

    /// <summary>The opacity of the groups above the graphic being drawn (0..1).</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>Screen pixels per unit of the graphic's node space (text rasterises at this scale).</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>Fills a rectangle of the node's space with a colour.</summary>
    public void Fill(Rect rect, Color color) => Emit(rect, Quad.FullUv, color, null);

    /// <summary>Draws the area <paramref name="uv"/> of a texture stretched over a rectangle of the node's space, tinted by a colour.</summary>
    public void DrawTexture(Rect rect, Texture texture, Rect uv, Color color) => Emit(rect, uv, color, texture);

    /// <summary>Starts a frame's drawing: the device's clip is set again by the first graphic.</summary>
    internal void Start() => clipSet = false;

    internal void Begin(in UIDrawItem item)
    {
        toScreen = item.ToScreen;
        Opacity = item.Opacity;
        var axis = new Vector2(toScreen.M11, toScreen.M12).Length();
        PixelScale = axis > 0.001f ? axis : 1f;
        RectInt? wanted = item.Clip is { } c ? ToPixels(c) : null;
        if (!clipSet || wanted != clip)
        {
            Device.SetClip(wanted);
            clip = wanted;
            clipSet = true;
        }
    }

    private void Emit(Rect rect, Rect uv, Color color, Texture? texture)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tint = color.WithAlpha(color.A * Opacity);
        if (tint.A <= 0) return;
        var quad = Quad.FromRect(rect, uv, tint);
        Device.DrawQuad(quad with
        {
            P0 = Vector2.Transform(quad.P0, toScreen),
            P1 = Vector2.Transform(quad.P1, toScreen),
            P2 = Vector2.Transform(quad.P2, toScreen),
            P3 = Vector2.Transform(quad.P3, toScreen),
        }, texture);
    }

    private static RectInt ToPixels(Rect rect)
    {
        var left = (int)MathF.Round(rect.Left);
        var top = (int)MathF.Round(rect.Top);
        return new RectInt(left, top, Math.Max(0, (int)MathF.Round(rect.Right) - left), Math.Max(0, (int)MathF.Round(rect.Bottom) - top));
    }
}
