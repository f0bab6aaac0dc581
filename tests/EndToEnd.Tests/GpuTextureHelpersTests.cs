/*
 * Checks texture cloning, resizing, blending and screen capture on the device of a real window,
 * with pictures small enough to list their expected pixels by hand. The steps share one backend
 * and one player, and the first assertion makes sure that the helpers really use the window's
 * device. A scene with one green box is built only for the last step, the capture.
 */
using System.Numerics;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace EndToEnd.Tests;

/// <summary>The texture helpers on the GPU device of a real window: the same pixels as on the software device.</summary>
[Collection(ProcessWide.Name)]
public sealed class GpuTextureHelpersTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    [WindowFact]
    public void Clone_resize_blend_and_capture_draw_on_the_GPU_device()
    {
        display.EnsureOpen();
        // No bundle "common" here: the blend draws with the shell's own material.
        var facts = new ApplicationFacts { PersistentDataPath = Directory.CreateTempSubdirectory("gpu-texture-helpers-").FullName };
        try
        {
            using var backend = new DesktopBackend(new DesktopWindowSettings("Texture helpers test", 320, 180), facts, new ManualClock());
            using var player = new Player(backend);
            Assert.Same(backend.Device, Rendering.Device);

            var locked = Texture(3, 2, Red, Green, Blue, White, Blue, Red);
            // The source is made unreadable before it is cloned, and the clone must still give
            // back all six pixels.
            locked.Apply(makeNoLongerReadable: true);
            AssertPixels([Red, Green, Blue, White, Blue, Red], locked.Clone().GetPixels32());

            var resized = Texture(2, 2, Red, Green, Blue, White);
            // With point filtering each column is simply doubled, so the row Red, Green becomes
            // Red, Red, Green, Green; a smoothing filter would mix colours at the seams.
            resized.FilterMode = FilterMode.Point;
            resized.ReSizeTo(4, 2);
            AssertPixels([Red, Red, Green, Green, Blue, Blue, White, White], resized.GetPixels32());

            var bottom = Texture(2, 1, Red, Red);
            // Alpha 128 is about 0.502, so the first pixel keeps 255 × 0.498 ≈ 127 of red and
            // gains 128 of blue. Alpha 0 leaves the second pixel red.
            bottom.BlendTexture(Texture(2, 1, new Color32(0, 0, 255, 128), new Color32(0, 0, 255, 0)));
            AssertPixels([new Color32(127, 0, 128), Red], bottom.GetPixels32());

            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var box = new Node("box", canvas);
            box.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(20, 10), new Vector2(30, 40));
            box.AddComponent<Image>().Color = Color.Green;
            new Node("camera").AddComponent<Camera>().BackgroundColor = Color.Blue;
            var shot = new Texture2D(1, 1);
            // The box covers 30 to 50 across and 40 to 50 down. Less the capture's origin (25,
            // 35), that is 5 to 25 and 5 to 15, so the probes sit just outside and just inside two
            // opposite corners.
            shot.CaptureScreen(new Rect(25, 35, 30, 20));
            Assert.Equal((30, 20), (shot.Width, shot.Height));
            AssertPixels([Blue, Green, Green, Blue], [shot.GetPixel(4, 4), shot.GetPixel(5, 5), shot.GetPixel(24, 14), shot.GetPixel(25, 15)]);
        }
        finally
        {
            Directory.Delete(facts.PersistentDataPath, recursive: true);
        }
    }

    private static Texture2D Texture(int width, int height, params Color32[] pixels)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static void AssertPixels(Color32[] expected, Color32[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            // Two steps per channel are allowed for rounding on the GPU.
            var close = Math.Abs(e.R - a.R) <= 2 && Math.Abs(e.G - a.G) <= 2 && Math.Abs(e.B - a.B) <= 2 && Math.Abs(e.A - a.A) <= 2;
            Assert.True(close, $"Pixel {i}: expected {e}, got {a}.");
        }
    }
}
