using Engine.Loop;

namespace Engine.Graphics;

/// <summary>
/// A render target: a texture the graphics device draws into. Its pixels live on the device;
/// read them with <see cref="Texture2D.ReadPixels"/> while it is <see cref="Active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Makes a render target of the given size; it holds transparent pixels until drawn into.</summary>
    public RenderTexture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
    }

    /// <summary>The running player's target that pixel reads come from; null means the screen (always, while no player runs).</summary>
    public static RenderTexture? Active
    {
        get => Player.CurrentOrNull?.Rendering.ActiveTarget;
        set => Player.Current.Rendering.ActiveTarget = value;
    }

    /// <summary>True while the target is lent out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporaryInUse { get; internal set; }

    /// <summary>
    /// Lends a target of the given size from the running player's pool, reusing one given back
    /// earlier. This engine draws without depth buffers, so <paramref name="depthBits"/> must be 0.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
    {
        if (depthBits != 0) throw new ArgumentOutOfRangeException(nameof(depthBits), "Render targets have no depth buffer.");
        return Player.Current.Rendering.GetTemporary(width, height);
    }

    /// <summary>Gives a lent target back; it stops being the active one. Giving one back twice does nothing.</summary>
    public static void ReleaseTemporary(RenderTexture? target)
    {
        if (target is null || !target.IsTemporaryInUse) return;
        Player.Current.Rendering.ReleaseTemporary(target);
    }

    /// <summary>Frees the device resources of every target given back to the running player and not lent out again.</summary>
    public static void ClearTemporaryPool() => Player.Current.Rendering.ClearTemporaryPool();
}
