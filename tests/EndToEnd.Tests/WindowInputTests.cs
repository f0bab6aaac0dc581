/*
 * Drives a real DesktopBackend window with mouse and keyboard input injected by xdotool, and
 * checks what the widgets, Screen and Application make of it. A test opens the display, creates
 * the window and its Player, builds a small scene in code, then sends input and steps the player
 * until the effect shows. The input comes from another process through the X server, so StepUntil
 * waits for a condition instead of counting frames, and StepFor lets layout settle or late events
 * arrive. Screen, Application and EventSystem.Current are static state, so a test that changes a
 * process-wide setting puts it back in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace EndToEnd.Tests;

/// <summary>
/// The window with synthetic X input (xdotool): what a player does with mouse and keyboard
/// reaches the widgets, however short the click.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class WindowInputTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    /// <summary>
    /// Upper limit for each StepUntil wait, generous because the input passes through another
    /// process and the X server.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [InputFact]
    public void InstantClicksOnAButtonAllRegister()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Input test", 960, 540), clock: new ManualClock());
        // Declared after the window, so it is disposed first and never outlives the backend it
        // steps.
        using var player = new Player(window);
        var button = new CountingButton();
        StepFor(player, 0.2);

        // Read only after the steps above, because the position comes from the layout's screen
        // rectangle.
        var centre = button.Centre;
        // Six clicks 1 ms apart can fall between two frames, so looking at the button's state once
        // a frame would miss some of them.
        XdoTool.Run("mousemove", "--window", XdoTool.OwnWindow(), Coordinate(centre.X), Coordinate(centre.Y), "click", "--repeat", "6", "--delay", "1", "1");
        StepUntil(player, () => button.Clicks >= 6, "six clicks");
        // The wait ends at the sixth click; stepping on gives a surplus click time to show, so the
        // check means exactly six.
        StepFor(player, 0.2);

        Assert.Equal(6, button.Clicks);
    }

    /// <summary>A 300 × 120 button in the middle of a canvas of its own, counting its clicks.</summary>
    private sealed class CountingButton
    {
        /// <summary>
        /// The initializer runs before the constructor body, so the node already stands on its
        /// canvas when the fill and the Button are added.
        /// </summary>
        private readonly Node node = Placed("Button", Canvas(), new Vector2(0.5f, 0.5f), new Vector2(300, 120));

        public CountingButton()
        {
            node.AddFill(Color.White);
            node.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
        }

        public int Clicks { get; private set; }

        /// <summary>Where its centre is on the screen, once laid out.</summary>
        public Vector2 Centre => node.GetComponent<RectLayout>()!.ScreenRect.Center;
    }

    [InputFact]
    public void WheelStepsArriveEachOneWhereThePointerIs()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Wheel test", 640, 360), clock: new ManualClock());
        using var player = new Player(window);
        Canvas();
        var wheel = Vector2.Zero;
        var where = new List<Vector2>();
        player.InputPhase += () =>
        {
            // Frames without wheel movement are left out, so the positions listed belong to wheel
            // steps alone. Deltas are summed because several steps may share a frame.
            if (player.Input.WheelDelta == Vector2.Zero) return;
            wheel += player.Input.WheelDelta;
            where.Add(player.Input.PointerPosition);
        };
        StepFor(player, 0.2);

        var id = XdoTool.OwnWindow();
        // X reports the wheel as buttons: 4 is a step up, 5 a step down. The sum is therefore 3 -
        // 1 = 2.
        XdoTool.Run("mousemove", "--window", id, "100", "80", "click", "--repeat", "3", "--delay", "1", "4", "click", "5");
        StepUntil(player, () => wheel.Y >= 2, "three steps up and one down");
        // The sum can already be 2 after the second step up, with one up and one down still to
        // come (2, 3, 2). Stepping on lets these arrive before the exact check.
        StepFor(player, 0.2);

        Assert.Equal(new Vector2(0, 2), wheel);
        Assert.All(where, position => Assert.Equal(new Vector2(100, 80), position));
    }

    [InputFact]
    public void TabMovesAVisibleFocusEnterPressesItAndEscapeCancelsTheDialog()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Keyboard test", 960, 540), clock: new ManualClock());
        using var player = new Player(window);
        var pressed = new List<string>();
        var canvas = Canvas();
        var dialog = UINodes.Stretched("Dialog", canvas);
        // Adds a button to the dialog, shifted sideways from its centre, that records its name
        // when pressed. The list thus keeps the order of the presses as well as their number.
        Node Button(string name, float x)
        {
            var node = UINodes.Placed(name, dialog, new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(x, 0));
            node.AddFill(Color.White);
            node.AddComponent<Button>().OnClick.AddListener(() => pressed.Add(name));
            return node;
        }
        var ok = Button("Ok", -250);
        var other = Button("Other", 0);
        var cancel = Button("Cancel", 250);
        var keys = dialog.AddComponent<Dialog>();
        keys.DefaultButton = ok;
        keys.CancelButton = cancel;
        StepFor(player, 0.2);
        var id = XdoTool.OwnWindow();
        // With --sync xdotool returns once the focus has changed, so the keys below find the
        // window focused.
        XdoTool.Run("windowfocus", "--sync", id);

        // No Tab has been sent yet, so Enter has to reach the dialog's default button, Ok.
        XdoTool.Run("key", "--window", id, "Return");
        StepUntil(player, () => pressed.Count == 1, "Enter");
        // Two quick taps (closer than 20 ms the window library takes the second for a key repeat).
        XdoTool.Run("key", "--delay", "25", "--window", id, "Tab", "Tab");
        StepUntil(player, () => EventSystem.Current?.Selected == other, "the focus on the second button");
        // Steps past the match so that a further move, say on to Cancel, would show before the
        // focus is checked again.
        StepFor(player, 0.1);
        Assert.Same(other, EventSystem.Current?.Selected);
        StepFor(player, 0.1);
        var shot = window.CaptureScreenshot();
        Artifacts.SavePng("keyboard-focus.png", shot.Width, shot.Height, shot.GetPixels32());
        var mark = (Color32)EventSystem.Current!.FocusColor;
        var around = other.GetComponent<RectLayout>()!.ScreenRect;
        var marked = 0;
        for (var x = (int)around.Left; x < (int)around.Right; x++)
        {
            // Looks only at the 8 rows just above the button, outside its own fill. For a button
            // 150 pixels wide that is 1200 pixels, of which more than 150 must have the focus
            // colour: more than one full row.
            for (var y = (int)around.Top - 8; y < (int)around.Top; y++)
            {
                if (Pixels.Distance(shot.GetPixel(x, y), mark) <= 8) marked++;
            }
        }
        Assert.True(marked > around.Width, $"the focus mark shows {marked} pixels above the focused button");
        // Enter now has to press the focused Other instead of the default Ok, while Escape below
        // has to reach Cancel although the focus is elsewhere.
        XdoTool.Run("key", "--window", id, "Return");
        StepUntil(player, () => pressed.Count == 2, "Enter on the focused button");
        XdoTool.Run("key", "--window", id, "Escape");
        StepUntil(player, () => pressed.Count == 3, "Escape");
        Assert.Equal(["Ok", "Other", "Cancel"], pressed);
    }

    [WindowManagerFact]
    public void F11AndAltEnterSwitchToFullScreenAndBack()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        // Started before the window opens and, being declared first, disposed last, so the window
        // has a manager for its whole life.
        using var manager = WindowManager.Start();
        using var window = new DesktopBackend(new DesktopWindowSettings("Full screen test", 960, 540), clock: new ManualClock());
        using var player = new Player(window);
        Canvas();
        StepFor(player, 0.2);
        var id = XdoTool.OwnWindow();
        XdoTool.Run("windowfocus", "--sync", id);

        // Full screen takes the display the test runs on, whatever its size.
        var displaySize = XScreen.DisplaySize;
        // Each shortcut is sent twice, into full screen and back, so the second one starts from
        // the same 960 × 540 window as the first.
        foreach (var keys in new[] { "F11", "alt+Return" })
        {
            XdoTool.Run("key", "--window", id, keys);
            // Waits for the size as well as the flag, as the size checked next must be the new
            // one.
            StepUntil(player, () => window.IsFullscreen && Screen.Width == displaySize.Width, $"full screen after {keys}");
            Assert.Equal(displaySize, (Screen.Width, Screen.Height));
            XdoTool.Run("key", "--window", id, keys);
            StepUntil(player, () => !window.IsFullscreen && Screen.Width == 960, $"the window again after {keys}");
            Assert.Equal((960, 540), (Screen.Width, Screen.Height));
        }
    }

    [InputFact]
    public void OnAScaledDisplayTheWindowKeepsItsSizeInPointsAndScreenCanvasAndPointerShareThePixel()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        // X11 counts the window in pixels; a display at 150 % makes a window of 640 × 360 points 960 × 540 pixels.
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_VIDEO_X11_SCALING_FACTOR, "1.5");
        // The hint holds for the whole process and would scale the windows of later tests, hence
        // the finally. Window and player are declared inside the try, so they are closed before it
        // is reset.
        try
        {
            using var window = new DesktopBackend(new DesktopWindowSettings("Scaled display test", 640, 360), clock: new ManualClock());
            using var player = new Player(window);
            var button = new CountingButton();
            StepFor(player, 0.2);

            Assert.Equal((960, 540), (Screen.Width, Screen.Height));
            Assert.Equal(1.5f, Screen.ContentScale);
            var centre = button.Centre;
            // The middle in pixels, 960 / 2 and 540 / 2; in points it would be (320, 180).
            Assert.Equal(new Vector2(480, 270), centre);
            XdoTool.Run("mousemove", "--window", XdoTool.OwnWindow(), Coordinate(centre.X), Coordinate(centre.Y), "click", "1");
            StepUntil(player, () => button.Clicks >= 1, "a click in the button's middle");
            // Exact equality works because the centre has whole coordinates, so Coordinate rounds
            // nothing away.
            Assert.Equal(centre, player.Input.PointerPosition);
        }
        finally
        {
            SDL.SDL3.SDL_ResetHint(SDL.SDL3.SDL_HINT_VIDEO_X11_SCALING_FACTOR);
        }
    }

    [InputFact]
    public void WithoutTheFocusTheWindowSlowsDownOrPausesAfterTheRunInBackgroundSetting()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Focus test", 640, 360), clock: new ManualClock());
        using var player = new Player(window);
        Canvas();
        var own = XdoTool.OwnWindow();
        XdoTool.Run("windowfocus", "--sync", own);
        // The window has the focus on the X server already, but the application learns of it only
        // while the player steps.
        StepUntil(player, () => Application.IsFocused, "the focus");
        Assert.Equal(DesktopBackend.FrameRate, window.CurrentFrameRate);
        try
        {
            using var other = new OtherWindow();
            XdoTool.Run("windowfocus", "--sync", other.Id);
            StepUntil(player, () => !Application.IsFocused, "the focus lost");
            Assert.Equal(DesktopBackend.BackgroundFrameRate, window.CurrentFrameRate);
            Assert.False(Application.IsPaused);

            // Changed while the window is already without focus: the setting has to take effect
            // without another focus event, turning the slowed window into a paused one.
            Application.RunInBackground = false;
            StepFor(player, 0.3);
            Assert.Equal(DesktopBackend.PausedFrameRate, window.CurrentFrameRate);
            Assert.True(Application.IsPaused);

            XdoTool.Run("windowfocus", "--sync", own);
            // RunInBackground is still false here, so regaining the focus alone has to end the
            // pause.
            StepUntil(player, () => Application.IsFocused, "the focus again");
            Assert.Equal(DesktopBackend.FrameRate, window.CurrentFrameRate);
            Assert.False(Application.IsPaused);
        }
        finally
        {
            // A static setting: left false, it would pause unfocused windows in later tests.
            Application.RunInBackground = true;
        }
    }

    private static Node Canvas()
    {
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        // Test windows of 960 × 540 and 640 × 360 share this 16:9 shape, so width and height give
        // the same ratio (0.75 or 0.5) and the even match between them changes nothing.
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.2f);
        return root;
    }

    private static Node Placed(string name, Node parent, Vector2 anchor, Vector2 size) => UINodes.Placed(name, parent, anchor, size, Vector2.Zero);

    /// <summary>
    /// Formats a position as a whole pixel for xdotool's command line, independent of the machine's
    /// culture. Halves round to the even neighbour: 480.5 becomes 480.
    /// </summary>
    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps stepping while it waits, since the condition can only come true through frames that
    /// process the input; the text says what was awaited.
    /// </summary>
    private static void StepUntil(Player player, Func<bool> done, string what) => player.StepInRealTimeUntil(done, Patience, describe: () => what);

    private static void StepFor(Player player, double seconds) => player.StepInRealTimeFor(TimeSpan.FromSeconds(seconds));
}
