using System.Numerics;
using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

// What goes to the GPU: its state (scissor, blend), quads, clears, textures and targets.
public sealed partial class RaylibGraphicsDevice
{
    /// <summary>Sets the GPU up for a pass: no clip, alpha blending, both faces drawn.</summary>
    private void StartDrawing()
    {
        // Mirrored or rotated quads turn their backs to the camera; 2D drawing shows both faces.
        Rlgl.DisableBackfaceCulling();
        drawnClip = null;
        scissorOn = false;
        drawnBlend = Engine.Graphics.BlendMode.Alpha;
        GpuBlend.Apply(drawnBlend);
        if (limit is not null && current is null) ApplyScissor();
    }

    private void StopDrawing()
    {
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        drawnClip = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void ApplyClip(RectInt? clipArea)
    {
        if (drawnClip == clipArea) return;
        drawnClip = clipArea;
        ApplyScissor();
    }

    /// <summary>Sets the GPU's scissor to the clip, within the part of the screen frame being drawn.</summary>
    private void ApplyScissor()
    {
        RectInt? area = drawnClip is { } c ? c.Intersect(visible) : null;
        if (limit is { } l && current is null) area = area is { } a ? a.Intersect(l) : l;
        if (area is { } r)
        {
            Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            scissorOn = true;
        }
        else if (scissorOn)
        {
            Raylib.EndScissorMode();
            scissorOn = false;
        }
    }

    private void ApplyBlend(Engine.Graphics.BlendMode mode)
    {
        if (drawnBlend == mode) return;
        drawnBlend = mode;
        GpuBlend.Apply(mode);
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
            ClearFramebuffer(current, quad.Color);
            return;
        }

        uint id;
        var flipV = false;
        if (texture is null)
        {
            id = Rlgl.GetTextureIdDefault();
        }
        else
        {
            var entry = replayed && textures.TryGetValue(texture, out var held) ? held : Resolve(texture);
            // A framebuffer cannot be sampled while it is drawn into: draw from a copy of it.
            if (entry == current) entry = CopyOfCurrent();
            id = entry.Texture.Id;
            flipV = entry.Target is not null;
        }
        QuadsDrawn++;
        if (texture is null && quad.Color.A >= 1f && drawnBlend == Engine.Graphics.BlendMode.Alpha)
        {
            // An opaque fill looks the same unblended, and a software rasteriser writes it far faster.
            GpuBlend.Apply(Engine.Graphics.BlendMode.Opaque);
            Emit(quad, id, flipV);
            GpuBlend.Apply(drawnBlend);
            return;
        }
        Emit(quad, id, flipV);
    }

    private static void Emit(in Quad quad, uint textureId, bool flipV)
    {
        var c = (Color32)quad.Color;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // raylib's quads wind top-left, bottom-left, bottom-right, top-right.
        Vertex(quad.P0, quad.Uv0, flipV);
        Vertex(quad.P3, quad.Uv3, flipV);
        Vertex(quad.P2, quad.Uv2, flipV);
        Vertex(quad.P1, quad.Uv1, flipV);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Copies the current target, as drawn so far, into a scratch target of the same size.</summary>
    private GpuTexture CopyOfCurrent()
    {
        var source = current!;
        var width = source.Texture.Width;
        var height = source.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        if (scratch is null || scratch.Texture.Width != width || scratch.Texture.Height != height)
        {
            scratch?.Unload();
            scratch = GpuTexture.CreateTarget(width, height);
        }
        if (scissorOn) Rlgl.DisableScissorTest();
        // Same size, so the projection and viewport of the current target fit the scratch one too.
        Rlgl.EnableFramebuffer(scratch.Target!.Value.Id);
        GpuBlend.Apply(Engine.Graphics.BlendMode.Opaque);
        Emit(Quad.FromRect(new Rect(0, 0, width, height), Quad.FullUv, Engine.Graphics.Color.White), source.Texture.Id, flipV: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(source.Target!.Value.Id);
        GpuBlend.Apply(drawnBlend);
        if (scissorOn) Rlgl.EnableScissorTest();
        return scratch;
    }

    private static void Vertex(Vector2 position, Vector2 uv, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1 - uv.Y : uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private bool CoversTarget(in Quad quad)
    {
        if (drawnClip is not null || quad.Color.A < 1f || drawnBlend is not (Engine.Graphics.BlendMode.Alpha or Engine.Graphics.BlendMode.Opaque)) return false;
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
        if (quad.Color.A <= 0 && blend is Engine.Graphics.BlendMode.Alpha or Engine.Graphics.BlendMode.Additive) return false;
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
                    found = GpuTexture.Upload(uploaded);
                    textures.Add(texture, found);
                }
                else if (found.UploadedVersion != uploaded.Version)
                {
                    // Quads already batched must still see the old pixels.
                    Rlgl.DrawRenderBatchActive();
                    found.Update(uploaded);
                }
                entry = found;
                break;
            case RenderTexture target:
                entry = TargetOf(target);
                break;
            default:
                throw new ArgumentException($"Cannot draw a {texture.GetType().Name}.", nameof(texture));
        }
        entry.SetFilter(texture.FilterMode);
        return entry;
    }

    private GpuTexture TargetOf(RenderTexture target)
    {
        if (textures.TryGetValue(target, out var entry)) return entry;
        // Making a framebuffer unbinds the current one: draw what is batched for it first.
        Rlgl.DrawRenderBatchActive();
        entry = GpuTexture.CreateTarget(target.Width, target.Height);
        textures.Add(target, entry);
        ClearFramebuffer(entry, Engine.Graphics.Color.Clear);
        return entry;
    }

    /// <summary>
    /// Fills a framebuffer with one colour, whatever the clip (on the screen: within the part of the
    /// frame being drawn), then goes back to the current target.
    /// </summary>
    private void ClearFramebuffer(GpuTexture? target, Engine.Graphics.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        var limited = target is null && current is null && limit is not null;
        if (limited) Raylib.BeginScissorMode(limit!.Value.X, limit.Value.Y, limit.Value.Width, limit.Value.Height);
        else if (scissorOn) Rlgl.DisableScissorTest();
        Bind(target);
        var c = (Color32)color;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
        Bind(current);
        if (limited) ApplyScissor();
        else if (scissorOn) Rlgl.EnableScissorTest();
    }

    /// <summary>Binds a target's framebuffer, or the window's for null.</summary>
    private static void Bind(GpuTexture? target)
    {
        if (target is not null) Rlgl.EnableFramebuffer(target.Target!.Value.Id);
        else Rlgl.DisableFramebuffer();
    }

    private static unsafe void CopyRows(Image image, RectInt area, Span<Color32> destination, bool bottomUp)
    {
        // Render target rows come bottom-up; the engine's rows go top-down.
        var pixels = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
        for (var row = 0; row < area.Height; row++)
        {
            var sourceRow = bottomUp ? image.Height - 1 - (area.Y + row) : area.Y + row;
            pixels.Slice(sourceRow * image.Width + area.X, area.Width).CopyTo(destination.Slice(row * area.Width, area.Width));
        }
    }
}
