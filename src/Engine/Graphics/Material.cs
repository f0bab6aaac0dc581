namespace Engine.Graphics;

/// <summary>How a texture is copied or drawn: a blend mode and a tint colour.</summary>
public sealed class Material
{
    /// <summary>A material that draws with <paramref name="blendMode"/>.</summary>
    public Material(BlendMode blendMode = BlendMode.Alpha) => BlendMode = blendMode;

    /// <summary>A name for logs and asset lookups.</summary>
    public string Name { get; set; } = "";

    /// <summary>How drawn pixels combine with the target.</summary>
    public BlendMode BlendMode { get; set; }

    /// <summary>Multiplies every drawn pixel; white leaves the source as it is.</summary>
    public Color Color { get; set; } = Color.White;
}
