namespace Engine.Graphics;

/// <summary>How a texture is sampled between its texels.</summary>
public enum FilterMode
{
    /// <summary>Blends the four nearest texels.</summary>
    Bilinear,

    /// <summary>Takes the nearest texel.</summary>
    Point,
}
