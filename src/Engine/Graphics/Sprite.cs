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

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture Texture { get; }

    /// <summary>The sprite's area in texture pixels, y downward.</summary>
    public RectInt Area { get; }

    /// <summary>Edges that keep their size when an image stretches the sprite sliced.</summary>
    public SpriteBorder Border { get; }

    /// <summary>A name for logs and asset lookups.</summary>
    public string Name { get; set; } = "";

    /// <summary>Width of the area in texture pixels.</summary>
    public int Width => Area.Width;

    /// <summary>Height of the area in texture pixels.</summary>
    public int Height => Area.Height;

    /// <summary>The area as texture coordinates (0..1, v downward).</summary>
    public Rect Uv => new(
        (float)Area.X / Texture.Width, (float)Area.Y / Texture.Height,
        (float)Area.Width / Texture.Width, (float)Area.Height / Texture.Height);
}
