using Engine.Desktop.Platform;
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Graphics;

/// <summary>
/// The GPU graphics device on SDL's 2D renderer (Direct3D 11 on Windows, Metal on macOS, OpenGL or
/// Vulkan on Linux). Quads of one texture and blend mode go to the GPU in one geometry call; quads
/// wholly outside the target or the clip are dropped first. The screen's commands are recorded
/// first: a frame that draws exactly what the frame on the window shows is neither drawn nor
/// presented again, so an idle screen costs no rasterising and no swap. Any other frame is replayed
/// into the window's back buffer and shown by <see cref="Present"/>; until then it can be read back
/// from there. A read of the screen at any other time renders the canvases off screen for it.
/// </summary>
public sealed unsafe partial class SdlGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly QuadBatch batch = new();
    private SDL_Renderer* renderer;
    private ScreenFrame frame = new();
    private ScreenFrame shown = new();
    private GpuTexture? scratch;
    private GpuTexture? current;
    private bool onScreen;
    private RectInt visible;
    private RectInt? clip;
    private BlendMode blend;
    // What the renderer is set to, which trails the state above while screen commands are only recorded.
    private RectInt? drawnClip;
    private BlendMode drawnBlend;
    // The screen frame of this frame: recorded (a screen pass ran), drawn into the back buffer, due to be presented.
    private bool frameRecorded;
    private bool frameDrawn;
    private bool mustDraw = true;

    private SdlGraphicsDevice(SDL_Renderer* renderer)
    {
        this.renderer = renderer;
        RendererName = SDL_GetRendererName(renderer) ?? "";
        // Frames are paced by the backend; the swap waits for the display where the driver can.
        SDL_SetRenderVSync(renderer, 1);
    }

    /// <summary>The renderer SDL chose ("opengl", "direct3d11", "metal", ...).</summary>
    public string RendererName { get; }

    /// <summary>Number of quads handed to the GPU since the device was made.</summary>
    public long QuadsDrawn { get; private set; }

    /// <summary>Number of quads dropped because nothing of them was visible.</summary>
    public long QuadsCulled { get; private set; }

    /// <summary>Number of geometry calls the quads went to the GPU in.</summary>
    public long DrawCalls => batch.Calls;

    /// <summary>Number of screen pixels drawn since the device was made (every frame drawn is drawn whole).</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>Number of screen frames drawn and shown on the window.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Number of screen frames neither drawn nor shown, since they matched the frame on the window.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Engine textures and render targets the renderer holds a texture for, until they are destroyed.</summary>
    public int TexturesHeld => textures.Count;

    /// <summary>Makes the renderer of an open window; throws <see cref="InvalidOperationException"/> naming what to install when none works.</summary>
    internal static SdlGraphicsDevice Create(SDL_Window* window)
    {
        var renderer = SDL_CreateRenderer(window, (Utf8String)null);
        if (renderer is null) throw SdlVideo.CannotOpen(DesktopPlatform.RendererProblem(SDL_GetError() ?? ""));
        return new SdlGraphicsDevice(renderer);
    }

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
            visible = OutputArea();
            // A second pass on the screen in one frame adds to the first.
            if (!frameRecorded) frame.Begin(visible);
            frameRecorded = true;
            frame.Add(ScreenCommand.ClipTo(null));
            frame.Add(ScreenCommand.BlendWith(BlendMode.Alpha));
            if (frameDrawn) StartDrawing(null);
        }
        else
        {
            // What a render target shows may be on the screen: the next screen frame is drawn.
            mustDraw = true;
            current = TargetOf(target);
            visible = new RectInt(0, 0, current.Width, current.Height);
            StartDrawing(current);
        }
        clip = null;
        blend = BlendMode.Alpha;
    }

    public void EndTarget()
    {
        if (current is null && !onScreen) return;
        if (onScreen)
        {
            if (!frameDrawn && (mustDraw || !frame.SameAs(shown))) DrawRecorded();
            mustDraw = false;
        }
        batch.Flush(renderer);
        current = null;
        onScreen = false;
        clip = null;
    }

    public void Clear(Color color)
    {
        EnsureDrawing();
        if (Recording(ScreenCommand.ClearWith(color))) return;
        ClearTarget(color);
    }

    public void SetClip(RectInt? clipArea)
    {
        EnsureDrawing();
        if (clip == clipArea) return;
        clip = clipArea;
        if (Recording(ScreenCommand.ClipTo(clipArea))) return;
        ApplyClip(clipArea);
    }

    public void SetBlendMode(BlendMode mode)
    {
        EnsureDrawing();
        if (blend == mode) return;
        blend = mode;
        if (Recording(ScreenCommand.BlendWith(mode))) return;
        drawnBlend = mode;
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
                if (frame.Uses(texture)) DrawRecorded();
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
            DrawRecorded();
            batch.Flush(renderer);
        }
        // The back buffer holds the screen's frame until it is presented.
        SetTarget(source is null ? null : TargetOf(source));
        ReadTarget(area, destination);
        if (source is not null) return;
        // The screen shows colours only: what it reads back is opaque, whatever alpha its back buffer kept.
        foreach (ref var pixel in destination[..(area.Width * area.Height)]) pixel = pixel with { A = 255 };
    }

    public void Release(Texture texture)
    {
        if (!textures.Remove(texture, out var entry)) return;
        batch.Flush(renderer);
        entry.Unload();
    }

    /// <summary>
    /// Shows the screen frame drawn into the back buffer; a frame that matched the one shown was not
    /// drawn, and the window keeps showing that one.
    /// </summary>
    public void Present()
    {
        if (frameDrawn && frame.Area.Width > 0 && frame.Area.Height > 0)
        {
            batch.Flush(renderer);
            SetTarget(null);
            SDL_RenderPresent(renderer);
            FramesPresented++;
            PixelsDrawn += (long)frame.Area.Width * frame.Area.Height;
        }
        else if (frameRecorded)
        {
            FramesSkipped++;
        }
        if (frameDrawn) (shown, frame) = (frame, shown);
        frameRecorded = false;
        frameDrawn = false;
    }

    public void Dispose()
    {
        if (renderer is null) return;
        foreach (var entry in textures.Values) entry.Unload();
        textures.Clear();
        scratch?.Unload();
        scratch = null;
        SDL_DestroyRenderer(renderer);
        renderer = null;
    }

    private void EnsureDrawing()
    {
        if (current is null && !onScreen) throw new InvalidOperationException("Drawing needs BeginTarget first.");
    }

    private RectInt OutputArea()
    {
        int width, height;
        return SDL_GetRenderOutputSize(renderer, &width, &height) ? new RectInt(0, 0, width, height) : default;
    }
}
