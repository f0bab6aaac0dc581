/*
 * Draws each named scenario twice, once on the device of a real window and once on the software
 * device, and compares the two pixel arrays index by index. Both passes go through the same
 * helper, which fixes the size and the clock, so the device is what differs between them. Both
 * pictures are saved before the comparison, which leaves them for inspection when it fails.
 */
using Engine.Desktop;
using Engine.Graphics;
using Engine.Graphics.Software;
using Engine.Loop;
using Engine.Loop.Timing;

namespace EndToEnd.Tests;

/// <summary>The GPU device draws what the software device draws: the same pixels, give or take rounding and edges.</summary>
[Collection(ProcessWide.Name)]
public sealed class GpuDeviceTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    private const int Width = 320;
    private const int Height = 180;

    public static TheoryData<string> Scenarios => [.. DeviceScenarios.All.Keys];

    [WindowTheory]
    [MemberData(nameof(Scenarios))]
    public void DrawsLikeTheSoftwareDevice(string scenario)
    {
        display.EnsureOpen();
        var draw = DeviceScenarios.All[scenario];

        Color32[] gpu;
        using (var backend = new DesktopBackend(new DesktopWindowSettings("GPU device test", Width, Height)))
        {
            gpu = Draw(backend.Device, draw);
            backend.Device.Present();
            Artifacts.SavePng($"gpu-{Artifacts.Slug(scenario)}.png", Width, Height, gpu);
        }
        var software = Draw(new SoftwareDevice(), draw);
        Artifacts.SavePng($"software-{Artifacts.Slug(scenario)}.png", Width, Height, software);

        // A pixel counts once, however many of its channels are off. At 320 by 180 there are
        // 57,600 pixels, so up to 288 may differ.
        var differing = 0;
        for (var i = 0; i < gpu.Length; i++)
        {
            if (!Close(gpu[i], software[i], 3)) differing++;
        }
        // Rounding at the slanted edges of a rotated quad may differ by a pixel row.
        Assert.True(differing <= gpu.Length / 200, $"{differing} of {gpu.Length} pixels differ between the GPU and the software device.");
    }

    private static Color32[] Draw(IGraphicsDevice device, Action<IGraphicsDevice> draw)
    {
        // The headless player gives either device the same surroundings. Its screen size must
        // match the rectangle read back below, which fills the array exactly.
        using var player = new Player(new HeadlessBackend(new ManualClock(), graphics: device));
        player.Screen.SetSize(Width, Height);
        draw(device);
        var pixels = new Color32[Width * Height];
        device.ReadPixels(null, new RectInt(0, 0, Width, Height), pixels);
        return pixels;
    }

    private static bool Close(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;
}
