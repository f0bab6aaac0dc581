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
public sealed partial class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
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
}
