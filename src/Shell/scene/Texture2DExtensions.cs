using Engine.Graphics;

/// <summary>Copies, rescales, captures and blends textures on the graphics device, one temporary render target and one read-back each.</summary>
public static class Texture2DExtensions
{
    /// <summary>The bundle and asset path of the material <see cref="BlendTexture"/> draws with.</summary>
    public const string BlendBundle = "common";

    /// <summary>The path of the blending material in the bundle <see cref="BlendBundle"/>.</summary>
    public const string BlendMaterialPath = "Assets/Data/common/Materials/transparent.mat";

    private const string NotReadable = "Texture2D is not in Readable, not enable Read/Write.";

    // Used where the downloaded packages carry no blend material: the added texture over the base with its transparency.
    private static readonly Material OwnBlend = new(BlendMode.Alpha) { Name = "transparent" };

    /// <summary>A new readable texture of the same size holding a copy of <paramref name="t"/>, which need not be readable.</summary>
    public static Texture2D Clone(this Texture2D t)
    {
        var copy = new Texture2D(t.Width, t.Height);
        var temporary = RenderTexture.GetTemporary(t.Width, t.Height);
        var previous = RenderTexture.Active;
        try
        {
            Rendering.Blit(t, temporary);
            RenderTexture.Active = temporary;
            copy.ReadPixels(new RectInt(0, 0, t.Width, t.Height), 0, 0);
            copy.Apply(false);
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(temporary);
        }
        return copy;
    }

    /// <summary>Rescales the image of <paramref name="t"/> to <paramref name="width"/> × <paramref name="height"/> on the device and stores it back into <paramref name="t"/>.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="t"/> is not readable; it is left unchanged.</exception>
    public static void ReSizeTo(this Texture2D t, int width, int height)
    {
        ThrowIfNotReadable(t);
        var temporary = RenderTexture.GetTemporary(width, height);
        var previous = RenderTexture.Active;
        try
        {
            Rendering.Blit(t, temporary);
            t.Resize(width, height);
            RenderTexture.Active = temporary;
            t.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(temporary);
        }
        t.Apply(false);
    }

    /// <summary>Renders the main camera off screen at the screen's size and stores the area <paramref name="rect"/> of it in <paramref name="t"/>, resized to the area.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="t"/> is not readable (it is left unchanged), or no camera is enabled.</exception>
    public static void CaptureScreen(this Texture2D t, Rect rect)
    {
        ThrowIfNotReadable(t);
        var camera = Camera.Main ?? throw new InvalidOperationException("No camera is enabled to capture the screen with.");
        var area = new RectInt((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        t.Resize(area.Width, area.Height);
        var temporary = RenderTexture.GetTemporary(Screen.Width, Screen.Height);
        var previous = RenderTexture.Active;
        var own = camera.TargetTexture;
        try
        {
            camera.TargetTexture = temporary;
            camera.Render();
            camera.TargetTexture = own;
            RenderTexture.Active = temporary;
            t.ReadPixels(area, 0, 0);
        }
        finally
        {
            camera.TargetTexture = own;
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(temporary);
        }
        t.Apply(true);
    }

    /// <summary>
    /// Draws <paramref name="addt"/> over <paramref name="t"/> through the blend material of the bundle
    /// "common" (or, where the packages carry none, alpha blending) and stores the result in <paramref name="t"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">Either texture is not readable; <paramref name="t"/> is left unchanged.</exception>
    public static void BlendTexture(this Texture2D t, Texture2D addt)
    {
        ThrowIfNotReadable(t);
        ThrowIfNotReadable(addt);
        var material = BlendMaterial();
        var temporary = RenderTexture.GetTemporary(t.Width, t.Height);
        var previous = RenderTexture.Active;
        try
        {
            Rendering.Blit(t, temporary);
            Rendering.Blit(addt, temporary, material);
            RenderTexture.Active = temporary;
            t.ReadPixels(new RectInt(0, 0, t.Width, t.Height), 0, 0);
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(temporary);
        }
        t.Apply(false);
    }

    private static Material BlendMaterial()
    {
        if (!LoadAB.Instance.HasBundleFile(BlendBundle)) return OwnBlend;
        return LoadAB.LoadAssetInPath<Material>(BlendBundle, BlendMaterialPath) ?? OwnBlend;
    }

    private static void ThrowIfNotReadable(Texture2D texture)
    {
        if (!texture.IsReadable) throw new InvalidOperationException(NotReadable);
    }
}
