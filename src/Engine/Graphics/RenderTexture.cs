namespace Engine.Graphics;

/// <summary>
/// A render target: a texture the graphics device draws into. Its pixels live on the device;
/// read them with <see cref="Texture2D.ReadPixels"/> while it is <see cref="Active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> Pool = [];

    /// <summary>Makes a render target of the given size; it holds transparent pixels until drawn into.</summary>
    public RenderTexture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
    }

    /// <summary>The target that pixel reads come from; null means the screen.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>True while the target is lent out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporaryInUse { get; private set; }

    /// <summary>
    /// Lends a target of the given size, reusing one given back earlier. This engine draws
    /// without depth buffers, so <paramref name="depthBits"/> must be 0.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
    {
        if (depthBits != 0) throw new ArgumentOutOfRangeException(nameof(depthBits), "Render targets have no depth buffer.");
        for (var i = 0; i < Pool.Count; i++)
        {
            var pooled = Pool[i];
            if (pooled.Width != width || pooled.Height != height) continue;
            Pool.RemoveAt(i);
            pooled.IsTemporaryInUse = true;
            return pooled;
        }
        return new RenderTexture(width, height) { IsTemporaryInUse = true, Name = "Temporary" };
    }

    /// <summary>Gives a lent target back; it stops being the active one. Giving one back twice does nothing.</summary>
    public static void ReleaseTemporary(RenderTexture? target)
    {
        if (target is null || !target.IsTemporaryInUse) return;
        target.IsTemporaryInUse = false;
        if (Active == target) Active = null;
        Pool.Add(target);
    }

    /// <summary>Frees the device resources of every target given back and not lent out again.</summary>
    public static void ClearTemporaryPool()
    {
        foreach (var target in Pool) target.Destroy();
        Pool.Clear();
    }
}
