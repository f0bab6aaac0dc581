using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// Material files (.mat): <c>{"blendMode": "Alpha", "color": "#FFFFFFFF"}</c>, both optional
/// (alpha blending and white by default).
/// </summary>
internal static class MaterialFormat
{
    public static Material Read(string name, byte[] data)
    {
        using var document = AssetJson.Parse(data);
        var root = AssetJson.Object(document.RootElement, "A material");
        var material = new Material { Name = name };
        if (AssetJson.Optional(root, "blendMode") is { } mode) material.BlendMode = AssetJson.Enum<BlendMode>(mode, "blendMode");
        if (AssetJson.Optional(root, "color") is { } color) material.Color = AssetJson.Color(color, "color");
        return material;
    }
}
