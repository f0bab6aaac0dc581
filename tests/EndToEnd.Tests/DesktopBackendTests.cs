/*
 * Checks that global engine services follow the life of a windowed player: while it runs,
 * rendering, screen size and clipboard come from the desktop backend, and after disposal the
 * software device and the in-memory clipboard are in place.
 */
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Graphics.Software;
using Engine.Loop;

namespace EndToEnd.Tests;

/// <summary>What a player on the window serves to the engine, and what is left once the player is gone.</summary>
[Collection(ProcessWide.Name)]
public sealed class DesktopBackendTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    [WindowFact]
    public void ServesTheGpuDeviceTheScreenSizeAndTheSystemClipboardWhileItsPlayerRuns()
    {
        display.EnsureOpen();
        // Nested usings dispose in reverse order, so the player goes before the backend it runs
        // on.
        using (var backend = new DesktopBackend(new DesktopWindowSettings("Backend test", 640, 360)))
        using (new Player(backend))
        {
            Assert.Same(backend.Device, Rendering.Device);
            Assert.Equal((640, 360), (Screen.Width, Screen.Height));
            Assert.IsNotType<MemoryClipboard>(Application.Clipboard);

            // Latin, Cyrillic and Chinese text together show that the round trip keeps characters
            // outside ASCII.
            Application.Clipboard.Text = "Zandrel Буфер 剪贴板";
            Assert.Equal("Zandrel Буфер 剪贴板", Application.Clipboard.Text);
        }

        Assert.IsType<SoftwareDevice>(Rendering.Device);
        Assert.IsType<MemoryClipboard>(Application.Clipboard);
    }
}
