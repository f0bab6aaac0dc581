namespace Engine.Graphics;

/// <summary>How a texture is copied or drawn: a blend mode and a tint colour.</summary>
public sealed class Material
{
    public Material(BlendMode blendMode = BlendMode.Alpha) => BlendMode = blendMode;

    public string Name { get; set; } = "";

    /// <summary>How drawn pixels combine with the target.</summary>
    public BlendMode BlendMode { get; set; }

    /// <summary>Multiplies every drawn pixel; white leaves the source as it is.</summary>
    public Color Color { get; set; } = Color.White;
}
