namespace Engine.Graphics;

/// <summary>Something that can be drawn from: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; protected set; }

    /// <summary>How the device samples the texture when it is drawn scaled.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>A name for logs and asset lookups.</summary>
    public string Name { get; set; } = "";

    /// <summary>
    /// Counts the changes the device must pick up: it copies a texture's pixels again when the
    /// version differs from the one it copied last.
    /// </summary>
    public int Version { get; private set; } = 1;

    /// <summary>True once <see cref="Destroy"/> has run; a destroyed texture is no longer drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Frees the texture's device resources; later draws of it are skipped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Rendering.Device.Release(this);
    }

    /// <summary>Marks the pixels changed, so the device copies them again.</summary>
    protected void BumpVersion() => Version++;

    /// <summary>Throws unless <paramref name="width"/> and <paramref name="height"/> are both positive.</summary>
    protected static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
    }
}
