namespace Engine.Graphics;

/// <summary>An area of a texture drawn as a picture, with an optional nine-slice border.</summary>
public sealed class Sprite
{
    /// <summary>A sprite over <paramref name="area"/> of <paramref name="texture"/> (the whole texture when null).</summary>
    public Sprite(Texture texture, RectInt? area = null, SpriteBorder border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Area = area ?? new RectInt(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The sprite's area in texture pixels, y downward.</summary>
    public RectInt Area { get; }

    /// <summary>Edges that keep their size when an image stretches the sprite sliced.</summary>
    public SpriteBorder Border { get; }

    public string Name { get; set; } = "";

    public int Width => Area.Width;

    public int Height => Area.Height;

    /// <summary>The area as texture coordinates (0..1, v downward).</summary>
    public Rect Uv => new(
        (float)Area.X / Texture.Width, (float)Area.Y / Texture.Height,
        (float)Area.Width / Texture.Width, (float)Area.Height / Texture.Height);
}
