using Engine.Graphics;

namespace Engine.UI.Widgets;

/// <summary>
/// Draws a sprite (or a plain colour when it has none) over its rectangle, optionally only a
/// fraction of it: with a <see cref="Fill"/> direction, <see cref="FillAmount"/> 0..1 shows that
/// much of the image, cut (not squeezed) from the fill's starting edge.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null fills the rectangle with the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The direction in which the fill amount reveals the image.</summary>
    public ImageFill Fill { get; set; }

    /// <summary>The shown fraction, clamped to 0..1; used when <see cref="Fill"/> is not <see cref="ImageFill.None"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Draws the sprite in nine parts, keeping its border edges at their pixel size (unfilled images only).</summary>
    public bool Sliced { get; set; }

    /// <summary>Draws the sprite (or a plain rectangle without one) simple, sliced or filled, in the image's colour.</summary>
    protected internal override void Draw(UIDrawContext context, Rect rect)
    {
        var uv = Sprite?.Uv ?? Quad.FullUv;
        if (Fill != ImageFill.None)
        {
            (rect, uv) = Cut(rect, uv, Fill, fillAmount);
            Emit(context, rect, uv);
            return;
        }
        if (Sliced && Sprite is { Border.IsEmpty: false } sprite)
        {
            NineSlice.Draw(context, rect, sprite, DrawColor);
            return;
        }
        Emit(context, rect, uv);
    }

    /// <summary>The part of the rectangle and of its texture area that a fill shows.</summary>
    internal static (Rect Rect, Rect Uv) Cut(Rect rect, Rect uv, ImageFill fill, float amount) => fill switch
    {
        ImageFill.LeftToRight => (rect with { Width = rect.Width * amount }, uv with { Width = uv.Width * amount }),
        ImageFill.RightToLeft => (
            Rect.FromEdges(rect.Right - rect.Width * amount, rect.Top, rect.Right, rect.Bottom),
            Rect.FromEdges(uv.Right - uv.Width * amount, uv.Top, uv.Right, uv.Bottom)),
        ImageFill.TopToBottom => (rect with { Height = rect.Height * amount }, uv with { Height = uv.Height * amount }),
        ImageFill.BottomToTop => (
            Rect.FromEdges(rect.Left, rect.Bottom - rect.Height * amount, rect.Right, rect.Bottom),
            Rect.FromEdges(uv.Left, uv.Bottom - uv.Height * amount, uv.Right, uv.Bottom)),
        _ => (rect, uv),
    };

    private void Emit(UIDrawContext context, Rect rect, Rect uv)
    {
        if (Sprite is null) context.Fill(rect, DrawColor);
        else context.DrawTexture(rect, Sprite.Texture, uv, DrawColor);
    }
}
