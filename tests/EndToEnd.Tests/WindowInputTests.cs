using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;

namespace EndToEnd.Tests;

/// <summary>
/// The window with synthetic X input (xdotool): what a player does with mouse and keyboard
/// reaches the widgets, however short the click.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class WindowInputTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [InputFact]
    public void InstantClicksOnAButtonAllRegister()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Input test", 960, 540));
        using var player = new Player(new ManualClock(), window);
        var clicks = 0;
        var button = Placed("Button", Canvas(), new Vector2(0.5f, 0.5f), new Vector2(300, 120));
        button.AddFill(Color.White);
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        StepFor(player, 0.2);
        Assert.True(window.QueuesPointerEvents, "pointer events are not queued");

        var centre = button.GetComponent<RectLayout>()!.ScreenRect.Center;
        XdoTool.Run("mousemove", "--window", XdoTool.OwnWindow(), Coordinate(centre.X), Coordinate(centre.Y), "click", "--repeat", "6", "--delay", "1", "1");
        StepUntil(player, () => clicks >= 6, "six clicks");
        StepFor(player, 0.2);

        Assert.Equal(6, clicks);
    }

    private static Node Canvas()
    {
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.2f);
        return root;
    }

    private static Node Placed(string name, Node parent, Vector2 anchor, Vector2 size) => UINodes.Placed(name, parent, anchor, size, Vector2.Zero);

    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static void StepUntil(Player player, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!done())
        {
            var now = clock.Elapsed.TotalSeconds;
            player.Step(Math.Max(now - last, 1e-4));
            last = now;
            if (clock.Elapsed > Patience) throw new TimeoutException($"No {what} within {Patience.TotalSeconds} s.");
        }
    }

    private static void StepFor(Player player, double seconds)
    {
        var until = Stopwatch.StartNew();
        StepUntil(player, () => until.Elapsed.TotalSeconds >= seconds, $"{seconds} s");
    }
}
