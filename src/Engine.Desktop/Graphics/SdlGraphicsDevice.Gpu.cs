using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Graphics;

// What goes to the renderer: its target, clip and blend mode, quads, clears, textures and read-backs.
public sealed unsafe partial class SdlGraphicsDevice
{
    private GpuTexture? boundTarget;

    /// <summary>Sets the renderer up for a pass into <paramref name="target"/> (the screen for null): no clip, alpha blending.</summary>
    private void StartDrawing(GpuTexture? target)
    {
        SetTarget(target);
        batch.Flush(renderer);
        drawnClip = null;
        SDL_SetRenderClipRect(renderer, null);
        drawnBlend = BlendMode.Alpha;
    }

    private void SetTarget(GpuTexture? target)
    {
        if (boundTarget == target) return;
        batch.Flush(renderer);
        SDL_SetRenderTarget(renderer, target is null ? null : target.Handle);
        boundTarget = target;
    }

    private void ApplyClip(RectInt? area)
    {
        if (drawnClip == area) return;
        batch.Flush(renderer);
        drawnClip = area;
        if (area is not { } c)
        {
            SDL_SetRenderClipRect(renderer, null);
            return;
        }
        var rect = new SDL_Rect { x = c.X, y = c.Y, w = c.Width, h = c.Height };
        SDL_SetRenderClipRect(renderer, &rect);
    }

    /// <summary>
    /// Draws a quad into the bound target. A replayed quad draws its texture as the GPU holds it: it
    /// was copied there when the quad was recorded, and a later change must not reach back to it.
    /// </summary>
    private void Draw(in Quad quad, Texture? texture, bool replayed = false)
    {
        if (texture is null && CoversTarget(quad))
        {
            // A plain opaque fill of the whole target (a background) is a clear: far cheaper than blending every pixel.
            QuadsDrawn++;
            ClearTarget(quad.Color);
            return;
        }
        GpuTexture? entry = null;
        if (texture is not null)
        {
            entry = replayed && textures.TryGetValue(texture, out var held) ? held : Resolve(texture);
            // A target cannot be sampled while it is drawn into: draw from a copy of it.
            if (entry == current) entry = CopyOfCurrent();
        }
        QuadsDrawn++;
        // An opaque fill looks the same unblended, and a software rasteriser writes it far faster.
        var mode = entry is null && quad.Color.A >= 1f && drawnBlend == BlendMode.Alpha ? BlendMode.Opaque : drawnBlend;
        batch.Add(renderer, quad, entry, GpuBlend.Of(mode));
    }

    /// <summary>Copies the current target, as drawn so far, into a scratch target of the same size.</summary>
    private GpuTexture CopyOfCurrent()
    {
        var source = current!;
        if (scratch is null || scratch.Width != source.Width || scratch.Height != source.Height)
        {
            scratch?.Unload();
            scratch = GpuTexture.CreateTarget(renderer, source.Width, source.Height);
        }
        SetTarget(scratch);
        source.SetBlend(SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_RenderTexture(renderer, source.Handle, null, null);
        SetTarget(source);
        return scratch;
    }

    private bool CoversTarget(in Quad quad)
    {
        if (drawnClip is not null || quad.Color.A < 1f || drawnBlend is not (BlendMode.Alpha or BlendMode.Opaque)) return false;
        var axisAligned = quad.P0.Y == quad.P1.Y && quad.P1.X == quad.P2.X && quad.P2.Y == quad.P3.Y && quad.P3.X == quad.P0.X;
        var minX = MathF.Min(quad.P0.X, quad.P2.X);
        var maxX = MathF.Max(quad.P0.X, quad.P2.X);
        var minY = MathF.Min(quad.P0.Y, quad.P2.Y);
        var maxY = MathF.Max(quad.P0.Y, quad.P2.Y);
        return axisAligned && minX <= visible.X && minY <= visible.Y && maxX >= visible.Right && maxY >= visible.Bottom;
    }

    private bool IsVisible(in Quad quad)
    {
        var area = clip is { } c ? visible.Intersect(c) : visible;
        if (area.Width <= 0 || area.Height <= 0) return false;
        if (quad.Color.A <= 0 && blend is BlendMode.Alpha or BlendMode.Additive) return false;
        var minX = MathF.Min(MathF.Min(quad.P0.X, quad.P1.X), MathF.Min(quad.P2.X, quad.P3.X));
        var maxX = MathF.Max(MathF.Max(quad.P0.X, quad.P1.X), MathF.Max(quad.P2.X, quad.P3.X));
        var minY = MathF.Min(MathF.Min(quad.P0.Y, quad.P1.Y), MathF.Min(quad.P2.Y, quad.P3.Y));
        var maxY = MathF.Max(MathF.Max(quad.P0.Y, quad.P1.Y), MathF.Max(quad.P2.Y, quad.P3.Y));
        return maxX > area.X && minX < area.Right && maxY > area.Y && minY < area.Bottom && maxX > minX && maxY > minY;
    }

    /// <summary>Whether drawing <paramref name="texture"/> now would first copy its pixels to the GPU or change its filter.</summary>
    private bool NeedsUpload(Texture texture) =>
        !textures.TryGetValue(texture, out var entry)
        || texture is Engine.Graphics.Texture2D uploaded && entry.UploadedVersion != uploaded.Version
        || entry.Filter != texture.FilterMode;

    private GpuTexture Resolve(Texture texture)
    {
        GpuTexture entry;
        switch (texture)
        {
            case Engine.Graphics.Texture2D uploaded:
                if (!textures.TryGetValue(texture, out var found))
                {
                    found = GpuTexture.Upload(renderer, uploaded);
                    textures.Add(texture, found);
                }
                else if (found.UploadedVersion != uploaded.Version)
                {
                    // Quads already gathered must still see the old pixels.
                    batch.Flush(renderer);
                    found.Update(renderer, uploaded);
                }
                entry = found;
                break;
            case RenderTexture target:
                entry = TargetOf(target);
                break;
            default:
                throw new ArgumentException($"Cannot draw a {texture.GetType().Name}.", nameof(texture));
        }
        if (entry.Filter != texture.FilterMode) batch.Flush(renderer);
        entry.SetFilter(texture.FilterMode);
        return entry;
    }

    private GpuTexture TargetOf(RenderTexture target)
    {
        if (textures.TryGetValue(target, out var entry)) return entry;
        entry = GpuTexture.CreateTarget(renderer, target.Width, target.Height);
        textures.Add(target, entry);
        var bound = boundTarget;
        SetTarget(entry);
        ClearTarget(Color.Clear);
        SetTarget(bound);
        return entry;
    }

    /// <summary>Fills the bound target with one colour, whatever the clip.</summary>
    private void ClearTarget(Color color)
    {
        batch.Flush(renderer);
        var c = (Color32)color;
        SDL_SetRenderDrawColor(renderer, c.R, c.G, c.B, c.A);
        SDL_RenderClear(renderer);
    }

    /// <summary>Copies an area of the bound target, rows from the top, as RGBA bytes.</summary>
    private void ReadTarget(RectInt area, Span<Color32> destination)
    {
        batch.Flush(renderer);
        var rect = new SDL_Rect { x = area.X, y = area.Y, w = area.Width, h = area.Height };
        var read = SDL_RenderReadPixels(renderer, &rect);
        if (read is null) throw new InvalidOperationException($"The renderer cannot read its pixels back: {SDL_GetError()}");
        var pixels = read->format == SDL_PIXELFORMAT_RGBA32 ? read : SDL_ConvertSurface(read, SDL_PIXELFORMAT_RGBA32);
        try
        {
            if (pixels is null) throw new InvalidOperationException($"The renderer's pixels cannot be converted: {SDL_GetError()}");
            var rows = Math.Min(area.Height, pixels->h);
            var width = Math.Min(area.Width, pixels->w);
            for (var row = 0; row < rows; row++)
            {
                new ReadOnlySpan<Color32>((byte*)pixels->pixels + row * pixels->pitch, width).CopyTo(destination.Slice(row * area.Width, width));
            }
        }
        finally
        {
            if (pixels != read && pixels is not null) SDL_DestroySurface(pixels);
            SDL_DestroySurface(read);
        }
    }
}
