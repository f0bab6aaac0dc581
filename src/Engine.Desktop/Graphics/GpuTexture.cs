using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Graphics;

/// <summary>What the renderer holds for one engine texture: an uploaded texture, or a render target.</summary>
internal sealed unsafe class GpuTexture
{
    private SDL_BlendMode? blend;

    private GpuTexture(SDL_Texture* handle, int width, int height)
    {
        Handle = handle;
        Width = width;
        Height = height;
    }

    public SDL_Texture* Handle { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The engine texture's version last uploaded.</summary>
    public int UploadedVersion { get; private set; }

    public FilterMode? Filter { get; private set; }

    public static GpuTexture Upload(SDL_Renderer* renderer, Engine.Graphics.Texture2D source)
    {
        var entry = new GpuTexture(null, 0, 0);
        entry.Update(renderer, source);
        return entry;
    }

    public static GpuTexture CreateTarget(SDL_Renderer* renderer, int width, int height) =>
        new(Create(renderer, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height), width, height);

    /// <summary>Copies the texture's applied pixels to the GPU again, making a new texture when the size changed.</summary>
    public void Update(SDL_Renderer* renderer, Engine.Graphics.Texture2D source)
    {
        var pixels = source.GetAppliedPixels(out var width, out var height);
        if (Handle is null || Width != width || Height != height)
        {
            if (Handle is not null) SDL_DestroyTexture(Handle);
            Handle = Create(renderer, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
            Width = width;
            Height = height;
            Filter = null;
            blend = null;
        }
        fixed (Color32* data = pixels)
        {
            SDL_UpdateTexture(Handle, null, (IntPtr)data, width * sizeof(Color32));
        }
        UploadedVersion = source.Version;
    }

    public void SetFilter(FilterMode filter)
    {
        if (Filter == filter) return;
        Filter = filter;
        SDL_SetTextureScaleMode(Handle, filter == FilterMode.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
    }

    /// <summary>Sets how the texture's quads combine with the target; cheap when it is already so.</summary>
    public void SetBlend(SDL_BlendMode mode)
    {
        if (blend == mode) return;
        blend = mode;
        SDL_SetTextureBlendMode(Handle, mode);
    }

    public void Unload()
    {
        if (Handle is not null) SDL_DestroyTexture(Handle);
        Handle = null;
    }

    private static SDL_Texture* Create(SDL_Renderer* renderer, SDL_TextureAccess access, int width, int height)
    {
        // RGBA bytes in memory order, as the engine keeps its pixels.
        var texture = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_RGBA32, access, width, height);
        if (texture is null) throw new InvalidOperationException($"The GPU cannot hold a {width} × {height} texture: {SDL_GetError()}");
        return texture;
    }
}
