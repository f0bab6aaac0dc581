namespace Engine.Graphics;

/// <summary>
/// A player's render state: the active render target, the pool of temporary targets and the enabled
/// cameras. Each player has its own (<see cref="Loop.Player.Rendering"/>); the statics of
/// <see cref="RenderTexture"/> and <see cref="Camera"/> are views of the running player's.
/// </summary>
public sealed class RenderState
{
    private readonly List<RenderTexture> pool = [];

    internal RenderState()
    {
    }

    /// <summary>The target that pixel reads come from; null means the screen.</summary>
    public RenderTexture? ActiveTarget { get; set; }

    /// <summary>The main camera: the enabled camera enabled first; null when none is enabled.</summary>
    public Camera? MainCamera => EnabledCameras.Count == 0 ? null : EnabledCameras[0];

    internal List<Camera> EnabledCameras { get; } = [];

    /// <summary>Draws what a camera shows over its background: the UI layer installs its canvas drawing when a canvas is enabled.</summary>
    internal Action<IGraphicsDevice>? ContentDrawer { get; set; }

    internal RenderTexture GetTemporary(int width, int height)
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var pooled = pool[i];
            if (pooled.Width != width || pooled.Height != height) continue;
            pool.RemoveAt(i);
            pooled.IsTemporaryInUse = true;
            return pooled;
        }
        return new RenderTexture(width, height) { IsTemporaryInUse = true, Name = "Temporary" };
    }

    internal void ReleaseTemporary(RenderTexture target)
    {
        if (!target.IsTemporaryInUse) return;
        target.IsTemporaryInUse = false;
        if (ActiveTarget == target) ActiveTarget = null;
        pool.Add(target);
    }

    /// <summary>Frees the device resources of every target given back and not lent out again.</summary>
    public void ClearTemporaryPool()
    {
        foreach (var target in pool) target.Destroy();
        pool.Clear();
    }
}
