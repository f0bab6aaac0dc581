using System.Diagnostics;
using System.Numerics;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop.Timing;

namespace Benchmarks.Lobby;

/// <summary>
/// The window's GPU device drawing many textured, tinted, blended quads: into a render target, then
/// onto the screen with the target drawn over them, and read back (which waits for the GPU to finish);
/// milliseconds a frame, the present (which waits for the display) left out (needs a display).
/// </summary>
internal static class GpuQuads
{
    public static void Print(int quads, int frames)
    {
        using var window = new DesktopBackend(new DesktopWindowSettings("GPU quads", 1280, 720), clock: new ManualClock());
        var device = window.Device;
        var sprite = new Texture2D(32, 32);
        var pixels = new Color32[32 * 32];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)(i * 3), 200, (byte)(128 + i % 128));
        sprite.SetPixels32(pixels);
        sprite.Apply();
        var target = new RenderTexture(1280, 720);
        var random = new Random(7);
        var placed = new Quad[quads];
        for (var i = 0; i < quads; i++)
        {
            var at = new Vector2(random.Next(1240), random.Next(680));
            var tint = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.5f + random.NextSingle() / 2);
            placed[i] = Quad.FromRect(new Rect(at.X, at.Y, 40, 40), Quad.FullUv, tint);
        }
        var full = Quad.FromRect(new Rect(0, 0, 1280, 720), Quad.FullUv, new Color(1, 1, 1, 0.5f));

        var corner = new Color32[1];
        var drawing = new Stopwatch();

        void Frame(int shift)
        {
            drawing.Start();
            device.BeginTarget(target);
            device.Clear(Color.Clear);
            foreach (var quad in placed) device.DrawQuad(quad, sprite);
            device.EndTarget();
            device.BeginTarget(null);
            device.Clear(new Color(0.1f, 0.1f, 0.2f));
            // A quad that moves each frame: no frame is the one on the window.
            device.DrawQuad(Quad.FromRect(new Rect(shift % 1200, 0, 80, 80), Quad.FullUv, Color.White), null);
            device.DrawQuad(full, target);
            device.EndTarget();
            device.ReadPixels(null, new RectInt(0, 0, 1, 1), corner);
            drawing.Stop();
            device.Present();
        }

        for (var i = 0; i < 30; i++) Frame(i);
        drawing.Reset();
        for (var i = 0; i < frames; i++) Frame(i);
        var milliseconds = drawing.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{quads} quads a frame through SDL's {device.RendererName} renderer: {milliseconds:F2} ms a frame over {frames} frames, {device.DrawCalls} geometry calls in all");
        target.Destroy();
    }
}
