using System.Numerics;
using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU graphics device. Quads go into raylib's vertex batch, which draws them in as few calls
/// as texture and state changes allow; quads wholly outside the target or the clip are dropped
/// before they reach it. The screen's commands are recorded first: a frame that draws exactly
/// what the frame on the window shows is neither drawn nor presented again, so an idle screen
/// costs no rasterising and no swap. Any other frame is replayed into the window's back buffer and
/// shown by <see cref="Present"/>; until then it can be read back from there. Where the driver can
/// show part of the back buffer without a swap (GLX_MESA_copy_sub_buffer, as Mesa's software
/// rasteriser can), the back buffer keeps the frame on the window, and a frame that differs from it
/// only in some quads is drawn and shown only where those quads were and are. A read of the screen
/// at any other time renders the canvases off screen for it.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly GlxSubBufferCopy? subBufferCopy = GlxSubBufferCopy.TryOpen();
    private ScreenFrame frame = new();
    private ScreenFrame shown = new();
    private GpuTexture? scratch;
    private GpuTexture? current;
    private bool onScreen;
    private RectInt visible;
    private RectInt? clip;
    private Engine.Graphics.BlendMode blend;
    // What the GPU is set to, which trails the state above while screen commands are only recorded.
    private RectInt? drawnClip;
    private Engine.Graphics.BlendMode drawnBlend;
    private bool scissorOn;
    // While a screen frame is drawn in part: the area drawn and shown; the rest of the back buffer shows the frame already.
    private RectInt? limit;
    private bool backBufferShown;
    // The screen's size at the last swap: the driver knows no other until the next one.
    private RectInt? swappedArea;
    // The screen frame of this frame: recorded (a screen pass ran), drawn into the back buffer, due to be swapped.
    private bool frameRecorded;
    private bool frameDrawn;
    private bool mustDraw = true;

    /// <summary>Makes the device for the open window.</summary>
    public RaylibGraphicsDevice() => GpuBlend.Reset();

    /// <summary>Number of quads handed to the GPU since the device was made.</summary>
    public long QuadsDrawn { get; private set; }

    /// <summary>Number of quads dropped because nothing of them was visible.</summary>
    public long QuadsCulled { get; private set; }

    /// <summary>Number of screen frames drawn and shown on the window.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Number of screen frames neither drawn nor shown, since they matched the frame on the window.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>
    /// Makes the next screen frame drawn and shown even if it matches the frame last shown: the
    /// window lost its content (uncovered, mapped again) or its state changed.
    /// </summary>
    public void Redraw() => mustDraw = true;

    public void BeginTarget(RenderTexture? target)
    {
        if (current is not null || onScreen) throw new InvalidOperationException("BeginTarget was called before the previous target ended.");
        if (target is null)
        {
            onScreen = true;
            visible = new RectInt(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // A second pass on the screen in one frame adds to the first.
            if (!frameRecorded) frame.Begin(visible);
            frameRecorded = true;
            frame.Add(ScreenCommand.ClipTo(null));
            frame.Add(ScreenCommand.BlendWith(Engine.Graphics.BlendMode.Alpha));
            if (frameDrawn && limit is not null)
            {
                // The first pass was drawn in part only: the rest goes on top of the whole frame.
                limit = null;
                DrawRecorded(partly: false);
                StopDrawing();
            }
            if (frameDrawn) StartDrawing();
        }
        else
        {
            // What a render target shows may be on the screen: the next screen frame is drawn.
            mustDraw = true;
            current = TargetOf(target);
            Raylib.BeginTextureMode(current.Target!.Value);
            visible = new RectInt(0, 0, current.Texture.Width, current.Texture.Height);
            StartDrawing();
        }
        clip = null;
        blend = Engine.Graphics.BlendMode.Alpha;
    }

    public void EndTarget()
    {
        if (current is null && !onScreen) return;
        if (onScreen)
        {
            if (!frameDrawn && (mustDraw || !frame.SameAs(shown))) DrawRecorded(partly: !mustDraw);
            if (frameDrawn) StopDrawing();
            mustDraw = false;
        }
        else
        {
            StopDrawing();
            Raylib.EndTextureMode();
        }
        current = null;
        onScreen = false;
        clip = null;
    }

    public void Clear(Engine.Graphics.Color color)
    {
        EnsureDrawing();
        if (Recording(ScreenCommand.ClearWith(color))) return;
        ClearFramebuffer(current, color);
    }

    public void SetClip(RectInt? clipArea)
    {
        EnsureDrawing();
        if (clip == clipArea) return;
        clip = clipArea;
        if (Recording(ScreenCommand.ClipTo(clipArea))) return;
        ApplyClip(clipArea);
    }

    public void SetBlendMode(Engine.Graphics.BlendMode mode)
    {
        EnsureDrawing();
        if (blend == mode) return;
        blend = mode;
        if (Recording(ScreenCommand.BlendWith(mode))) return;
        ApplyBlend(mode);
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
        if (onScreen)
        {
            if (texture is not null && !frameDrawn && NeedsUpload(texture))
            {
                // Quads recorded earlier must still see the pixels the GPU holds now: draw them before the upload.
                if (frame.Uses(texture)) DrawRecorded(partly: false);
                else Resolve(texture);
            }
            frame.Add(ScreenCommand.Draw(quad, texture is null ? -1 : frame.IndexOf(texture)));
            if (!frameDrawn) return;
        }
        Draw(quad, texture);
    }

    public void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> destination)
    {
        if (current is not null || onScreen) throw new InvalidOperationException("ReadPixels cannot run while a target is drawn into.");
        if (source is null && !frameRecorded)
        {
            ReadRenderedScreen(area, destination);
            return;
        }
        if (source is null && !frameDrawn)
        {
            // The frame matched the one shown and was not drawn: draw it now, to read it (and show it) as it is.
            DrawRecorded(partly: !mustDraw);
            StopDrawing();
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
    /// Shows the screen frame drawn into the back buffer, or the part of it that was drawn; a frame
    /// that matched the one shown was not drawn, and the window keeps showing that one.
    /// </summary>
    public void Present()
    {
        var shownArea = limit ?? frame.Area;
        if (frameDrawn && shownArea.Width > 0 && shownArea.Height > 0)
        {
            Rlgl.DrawRenderBatchActive();
            var copied = subBufferCopy is not null && frame.Area == swappedArea && subBufferCopy.TryCopy(shownArea, frame.Area.Height);
            if (!copied)
            {
                // The back buffer holds the whole frame, drawn in part or not.
                Raylib.SwapScreenBuffer();
                swappedArea = frame.Area;
            }
            // A swap leaves the back buffer undefined; a copy leaves it as drawn.
            backBufferShown = copied;
            FramesPresented++;
        }
        else if (frameRecorded)
        {
            FramesSkipped++;
        }
        if (frameDrawn) (shown, frame) = (frame, shown);
        frameRecorded = false;
        frameDrawn = false;
        limit = null;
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

    /// <summary>Records a screen command while the frame is only recorded, and says so; otherwise the caller carries it out.</summary>
    private bool Recording(in ScreenCommand command)
    {
        if (!onScreen) return false;
        frame.Add(command);
        return !frameDrawn;
    }

    /// <summary>
    /// Replays the commands recorded so far into the back buffer; later commands of the frame go
    /// straight to it. <paramref name="partly"/>: where the back buffer holds the frame on the
    /// window, only the area where the two differ is drawn.
    /// </summary>
    private void DrawRecorded(bool partly)
    {
        frameDrawn = true;
        limit = partly && backBufferShown ? frame.DamageAgainst(shown) : null;
        if (limit is { } l && (l.Width == 0 || l.Height == 0)) return;
        Raylib.BeginDrawing();
        var area = visible;
        visible = frame.Area;
        StartDrawing();
        foreach (ref readonly var command in frame.Commands)
        {
            switch (command.Kind)
            {
                case ScreenCommandKind.Clear:
                    ClearFramebuffer(null, command.Quad.Color);
                    break;
                case ScreenCommandKind.Clip:
                    ApplyClip(command.ClipArea);
                    break;
                case ScreenCommandKind.Blend:
                    ApplyBlend(command.Blend);
                    break;
                default:
                    var texture = command.Texture < 0 ? null : frame.TextureAt(command.Texture);
                    if (texture is not { IsDestroyed: true }) Draw(command.Quad, texture, replayed: true);
                    break;
            }
        }
        visible = area;
    }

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
