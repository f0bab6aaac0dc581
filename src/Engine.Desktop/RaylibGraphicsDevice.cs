using System.Numerics;
using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU graphics device. Quads go into raylib's vertex batch, which draws them in as few calls
/// as texture and state changes allow; quads wholly outside the target or the clip are dropped
/// before they reach it. The screen is the window's back buffer, drawn straight into and shown by
/// <see cref="Present"/>; until then the frame can be read back from it. A read of the screen at
/// any other time renders the canvases off screen for it.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private GpuTexture? scratch;
    private GpuTexture? current;
    private bool onScreen;
    private bool drawing;
    private bool screenComplete;
    private RectInt visible;
    private RectInt? clip;
    private Engine.Graphics.BlendMode blend;

    /// <summary>Makes the device for the open window.</summary>
    public RaylibGraphicsDevice() => GpuBlend.Reset();

    /// <summary>Number of quads handed to the GPU since the device was made.</summary>
    public long QuadsDrawn { get; private set; }

    /// <summary>Number of quads dropped because nothing of them was visible.</summary>
    public long QuadsCulled { get; private set; }

    public void BeginTarget(RenderTexture? target)
    {
        if (current is not null || onScreen) throw new InvalidOperationException("BeginTarget was called before the previous target ended.");
        if (target is null)
        {
            if (!drawing) Raylib.BeginDrawing();
            drawing = true;
            onScreen = true;
            screenComplete = false;
            visible = new RectInt(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            current = TargetOf(target);
            Raylib.BeginTextureMode(current.Target!.Value);
            visible = new RectInt(0, 0, current.Texture.Width, current.Texture.Height);
        }
        // Mirrored or rotated quads turn their backs to the camera; 2D drawing shows both faces.
        Rlgl.DisableBackfaceCulling();
        clip = null;
        blend = Engine.Graphics.BlendMode.Alpha;
        GpuBlend.Apply(blend);
    }

    public void EndTarget()
    {
        if (current is null && !onScreen) return;
        if (clip is not null) Raylib.EndScissorMode();
        if (onScreen)
        {
            Rlgl.DrawRenderBatchActive();
            screenComplete = true;
        }
        else
        {
            Raylib.EndTextureMode();
        }
        Rlgl.EnableBackfaceCulling();
        current = null;
        onScreen = false;
        clip = null;
    }

    public void Clear(Engine.Graphics.Color color)
    {
        EnsureDrawing();
        ClearFramebuffer(current, color);
    }

    public void SetClip(RectInt? clipArea)
    {
        EnsureDrawing();
        if (clip == clipArea) return;
        if (clip is not null) Raylib.EndScissorMode();
        clip = clipArea;
        if (clipArea is { } c)
        {
            var area = c.Intersect(visible);
            Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        }
    }

    public void SetBlendMode(Engine.Graphics.BlendMode mode)
    {
        EnsureDrawing();
        if (blend == mode) return;
        blend = mode;
        GpuBlend.Apply(mode);
    }

    public void DrawQuad(in Quad quad, Texture? texture)
    {
        EnsureDrawing();
        if (texture is { IsDestroyed: true }) return;
        if (!IsVisible(quad))
        {
            QuadsCulled++;
            return;
        }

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
            var entry = Resolve(texture);
            // A framebuffer cannot be sampled while it is drawn into: draw from a copy of it.
            if (entry == current) entry = CopyOfCurrent();
            id = entry.Texture.Id;
            flipV = entry.Target is not null;
        }
        QuadsDrawn++;
        if (texture is null && quad.Color.A >= 1f && blend == Engine.Graphics.BlendMode.Alpha)
        {
            // An opaque fill looks the same unblended, and a software rasteriser writes it far faster.
            GpuBlend.Apply(Engine.Graphics.BlendMode.Opaque);
            Emit(quad, id, flipV);
            GpuBlend.Apply(blend);
            return;
        }
        Emit(quad, id, flipV);
    }

    public void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> destination)
    {
        if (current is not null || onScreen) throw new InvalidOperationException("ReadPixels cannot run while a target is drawn into.");
        if (source is null && !screenComplete)
        {
            ReadRenderedScreen(area, destination);
            return;
        }
        // The back buffer holds the frame until it is presented; its rows come top-down from raylib.
        var image = source is null ? Raylib.LoadImageFromScreen() : Raylib.LoadImageFromTexture(TargetOf(source).Texture);
        try
        {
            CopyRows(image, area, destination, bottomUp: source is not null);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Release(Texture texture)
    {
        if (!textures.Remove(texture, out var entry)) return;
        Rlgl.DrawRenderBatchActive();
        entry.Unload();
    }

    /// <summary>
    /// Shows the frame drawn into the back buffer (waiting for the frame's time or the display) and
    /// takes the window's events; with nothing drawn it only takes the events.
    /// </summary>
    public void Present()
    {
        if (!drawing)
        {
            Raylib.PollInputEvents();
            return;
        }
        Raylib.EndDrawing();
        drawing = false;
        screenComplete = false;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) entry.Unload();
        textures.Clear();
        scratch?.Unload();
        scratch = null;
    }

    private void EnsureDrawing()
    {
        if (current is null && !onScreen) throw new InvalidOperationException("Drawing needs BeginTarget first.");
    }

    /// <summary>The screen is not readable now (already presented, or not drawn yet): render it off screen and read that.</summary>
    private static void ReadRenderedScreen(RectInt area, Span<Color32> destination)
    {
        var shot = ScreenCapture.CaptureAsTexture();
        try
        {
            var pixels = shot.GetPixels32();
            for (var row = 0; row < area.Height; row++)
            {
                pixels.AsSpan((area.Y + row) * shot.Width + area.X, area.Width).CopyTo(destination.Slice(row * area.Width, area.Width));
            }
        }
        finally
        {
            shot.Destroy();
        }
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
        if (clip is not null) Rlgl.DisableScissorTest();
        // Same size, so the projection and viewport of the current target fit the scratch one too.
        Rlgl.EnableFramebuffer(scratch.Target!.Value.Id);
        GpuBlend.Apply(Engine.Graphics.BlendMode.Opaque);
        Emit(Quad.FromRect(new Rect(0, 0, width, height), Quad.FullUv, Engine.Graphics.Color.White), source.Texture.Id, flipV: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(source.Target!.Value.Id);
        GpuBlend.Apply(blend);
        if (clip is not null) Rlgl.EnableScissorTest();
        return scratch;
    }

    private static void Vertex(Vector2 position, Vector2 uv, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1 - uv.Y : uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private bool CoversTarget(in Quad quad)
    {
        if (clip is not null || quad.Color.A < 1f || blend is not (Engine.Graphics.BlendMode.Alpha or Engine.Graphics.BlendMode.Opaque)) return false;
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

    /// <summary>Fills a framebuffer with one colour, whatever the clip, then goes back to the current target.</summary>
    private void ClearFramebuffer(GpuTexture? target, Engine.Graphics.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip is not null) Rlgl.DisableScissorTest();
        Bind(target);
        var c = (Color32)color;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
        Bind(current);
        if (clip is not null) Rlgl.EnableScissorTest();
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
