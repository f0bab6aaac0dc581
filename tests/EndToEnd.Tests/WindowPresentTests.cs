using System.Numerics;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Widgets;

namespace EndToEnd.Tests;

/// <summary>
/// What the window shows, read back from the X server: a frame that shows nothing new is not drawn
/// or presented again, yet every change, every uncovered window and every screenshot shows the
/// frame as it is.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class WindowPresentTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    private const int Width = 640;
    private const int Height = 360;
    private const double Frame = 1 / 60.0;
    private static readonly Color32 Red = new(220, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 60, 220, 255);
    private static readonly Color32 Grey = new(76, 76, 76, 255);

    [InputFact]
    public void AnUnchangedFrameIsNotPresentedAgainAndAChangeIsOnTheScreenAfterOneFrame()
    {
        using var window = OpenWindow();
        using var player = new Player(window);
        var panel = Panel(Red);
        player.Step(Frame, 3);
        var id = XdoTool.OwnWindow();
        var presented = window.Device.FramesPresented;

        player.Step(Frame, 10);
        Assert.Equal(presented, window.Device.FramesPresented);
        Assert.True(window.Device.FramesSkipped >= 10, $"{window.Device.FramesSkipped} frames skipped");
        AssertShows(Red, XScreen.PixelOf(id, Width / 2, Height / 2), "the screen after frames that changed nothing");
        AssertShows(Red, Screenshot(window), "a screenshot of a frame that was not drawn");

        // The frame the screenshot read is shown (or, drawn already, is not) at the next frame's start.
        player.Step(Frame);
        presented = window.Device.FramesPresented;
        panel.Color = Blue;
        player.Step(Frame);
        AssertShows(Blue, Screenshot(window), "a screenshot of the frame that changed");
        player.Step(Frame);
        Assert.Equal(presented + 1, window.Device.FramesPresented);
        AssertShows(Blue, XScreen.PixelOf(id, Width / 2, Height / 2), "the screen one frame after the change");
        AssertShows(Grey, XScreen.PixelOf(id, 10, 10), "the screen around the change");
    }

    [InputFact]
    public void FramesThatChangeInPartShowTheWholeFrameAsDrawnAfresh()
    {
        using var window = OpenWindow();
        using var player = new Player(window);
        var panel = Panel(Red);
        var canvas = panel.Node.Parent!;
        UINodes.Placed("Text", canvas, new Vector2(0.5f, 0.2f), new Vector2(400, 60), Vector2.Zero).AddLabel("Partly drawn frames", 32, Color.White);
        // A count of changing length: frames of more or fewer quads than the last.
        var count = UINodes.Placed("Count", canvas, new Vector2(0.5f, 0.85f), new Vector2(400, 40), Vector2.Zero).AddLabel("", 24, Color.White);
        // A translucent veil over the panel's path: what lies under a moved quad is blended again.
        UINodes.Placed("Veil", canvas, new Vector2(0.5f, 0.5f), new Vector2(300, 40), new Vector2(0, 30)).AddFill(new Color(0.1f, 0.9f, 0.4f, 0.5f));
        player.Step(Frame, 3);
        var id = XdoTool.OwnWindow();

        for (var i = 1; i <= 20; i++)
        {
            panel.Node.LocalPosition = new Vector3(7 * i - 70, 3 * i - 30, 0);
            panel.Color = i % 2 == 0 ? Red : Blue;
            count.Text = $"Frame {i * i * i}";
            player.Step(Frame);
        }
        player.Step(Frame);
        var screen = XScreen.ImageOf(id, Width, Height);
        var expected = Pixels.RenderedAfresh();
        Artifacts.SavePng("partly-drawn-screen.png", Width, Height, screen);
        Artifacts.SavePng("partly-drawn-fresh.png", Width, Height, expected);

        var differing = Pixels.CountDiffering(expected, screen);
        Assert.True(differing <= expected.Length / 1000, $"{differing} pixels of the window differ from the frame drawn afresh");
    }

    [InputFact]
    public void AWindowCoveredAndUncoveredShowsItsContentAgain()
    {
        using var window = OpenWindow();
        using var player = new Player(window);
        Panel(Red);
        player.Step(Frame, 3);
        var id = XdoTool.OwnWindow();
        var (x, y) = XScreen.OriginOf(id);

        using (new OtherWindow(x, y, Width, Height))
        {
            player.Step(Frame, 3);
            AssertShows(new Color32(0, 0, 0, 255), XScreen.PixelOf(id, Width / 2, Height / 2), "the screen under the covering window");
        }
        // Without a compositor the uncovered pixels are lost until the window draws them again.
        player.StepInRealTimeUntil(() => Pixels.Distance(XScreen.PixelOf(id, Width / 2, Height / 2), Red) <= 3, TimeSpan.FromSeconds(5), describe: () => "the panel shown again");
        AssertShows(Red, XScreen.PixelOf(id, Width / 2, Height / 2), "the screen once uncovered");
    }

    private DesktopBackend OpenWindow()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        // No redraw on a timer: what these tests see must come from the changes themselves.
        return new DesktopBackend(new DesktopWindowSettings("Present test", Width, Height) { RefreshSeconds = 3600 }, clock: new ManualClock());
    }

    /// <summary>A canvas whose camera clears to grey, with a panel of the given colour in its middle.</summary>
    private static Image Panel(Color32 color)
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(Width, Height);
        root.AddComponent<Camera>().BackgroundColor = Grey;
        return UINodes.Placed("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero).AddFill(color);
    }

    private static Color32 Screenshot(DesktopBackend window)
    {
        var shot = window.CaptureScreenshot();
        try
        {
            return shot.GetPixel(Width / 2, Height / 2);
        }
        finally
        {
            shot.Destroy();
        }
    }

    private static void AssertShows(Color32 expected, Color32 actual, string where) =>
        Assert.True(Pixels.Distance(expected, actual) <= 3, $"{where} shows {actual}, not {expected}");
}
