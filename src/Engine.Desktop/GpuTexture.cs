using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>What the GPU holds for one engine texture: a texture object, and a framebuffer for a render target.</summary>
internal sealed class GpuTexture
{
    private GpuTexture(Raylib_cs.Texture2D texture, RenderTexture2D? target)
    {
        Texture = texture;
        Target = target;
    }

    public Raylib_cs.Texture2D Texture { get; private set; }

    /// <summary>The framebuffer; null for an uploaded <see cref="Engine.Graphics.Texture2D"/>.</summary>
    public RenderTexture2D? Target { get; }

    /// <summary>The engine texture's version last uploaded.</summary>
    public int UploadedVersion { get; private set; }

    public FilterMode? Filter { get; private set; }

    public static GpuTexture Upload(Engine.Graphics.Texture2D source)
    {
        var entry = new GpuTexture(default, null);
        entry.Update(source);
        return entry;
    }

    public static GpuTexture CreateTarget(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        return new GpuTexture(target.Texture, target);
    }

    /// <summary>Copies the texture's pixels to the GPU again, making a new texture object when the size changed.</summary>
    public unsafe void Update(Engine.Graphics.Texture2D source)
    {
        var (pixels, width, height) = source.AppliedPixels;
        fixed (Color32* data = pixels)
        {
            if (Texture.Id != 0 && Texture.Width == width && Texture.Height == height)
            {
                Rlgl.UpdateTexture(Texture.Id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                if (Texture.Id != 0) Rlgl.UnloadTexture(Texture.Id);
                var id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                Texture = new Raylib_cs.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Filter = null;
            }
        }
        UploadedVersion = source.Version;
    }

    public void SetFilter(FilterMode filter)
    {
        if (Filter == filter) return;
        Filter = filter;
        Raylib.SetTextureFilter(Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    public void Unload()
    {
        if (Target is { } target) Raylib.UnloadRenderTexture(target);
        else if (Texture.Id != 0) Rlgl.UnloadTexture(Texture.Id);
        Texture = default;
    }
}
