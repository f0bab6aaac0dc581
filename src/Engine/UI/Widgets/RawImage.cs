using Engine.Graphics;

namespace Engine.UI.Widgets;

/// <summary>Draws an area of a texture (or a render target) over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture; null fills the rectangle with the colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The texture area shown, in texture coordinates (0..1, v downward).</summary>
    public Rect UvRect { get; set; } = Quad.FullUv;

    /// <summary>Draws the texture's <see cref="UvRect"/> over the rectangle, or a plain rectangle without a texture.</summary>
    protected internal override void Draw(UIDrawContext context, Rect rect)
    {
        if (Texture is null) context.Fill(rect, DrawColor);
        else context.DrawTexture(rect, Texture, UvRect, DrawColor);
    }
}
