using Engine.Loop;

namespace Engine.Graphics;

/// <summary>The graphics device in use and copies between textures on it.</summary>
public static class Rendering
{
    private static readonly IGraphicsDevice NoPlayer = new Software.SoftwareDevice();

    /// <summary>The running player's device (its backend's); a <see cref="Software.SoftwareDevice"/> while no player runs.</summary>
    public static IGraphicsDevice Device => Player.CurrentOrNull?.Graphics ?? NoPlayer;

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="target"/>, scaled to fill it, and makes
    /// the target active. Without a material the copy replaces the target's pixels; with one the
    /// source is tinted by its colour and combined by its blend mode.
    /// </summary>
    public static void Blit(Texture source, RenderTexture target, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var gpu = Device;
        gpu.BeginTarget(target);
        gpu.SetBlendMode(material?.BlendMode ?? BlendMode.Opaque);
        gpu.DrawQuad(Quad.FromRect(new Rect(0, 0, target.Width, target.Height), Quad.FullUv, material?.Color ?? Color.White), source);
        gpu.EndTarget();
        RenderTexture.Active = target;
    }
}
