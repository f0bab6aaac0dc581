/*
 * Checks how Cocoa mouse and scroll events decode into queued pointer events, and what those
 * events do once applied to input. The decoding theories turn the nullable result into text with
 * Describe and compare strings, so an ignored event reads as "none". The other tests call ApplyTo
 * on each decoded event, one against the player's input and a live button, one against a bare
 * InputState. Locations go in measured from the bottom left and are expected back measured from
 * the top left.
 */
using System.Globalization;
using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Software;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace Engine.Desktop.Tests;

public sealed class CocoaEventDecoderTests() : PlayerTest(new SoftwareDevice())
{
    /// <summary>
    /// The expected y values below are this height minus the y given, as in 600 - 20 = 580, so
    /// changing it means changing those strings too.
    /// </summary>
    private const float ContentHeight = 600;

    /// <summary>
    /// Button numbers above 2 give no press or release, yet a drag with number 3 still moves the
    /// pointer. Points beyond the content are kept rather than clamped: y = 650 becomes -50.
    /// </summary>
    [Theory]
    [InlineData("LeftMouseDown", 0, 10, 20, "Press Left (10, 580)")]
    [InlineData("LeftMouseUp", 0, 10.5, 599.75, "Release Left (10.5, 0.25)")]
    [InlineData("RightMouseDown", 1, 0, 600, "Press Right (0, 0)")]
    [InlineData("RightMouseUp", 1, 800, 0, "Release Right (800, 600)")]
    [InlineData("OtherMouseDown", 2, 5, 5, "Press Middle (5, 595)")]
    [InlineData("OtherMouseUp", 2, 5, 5, "Release Middle (5, 595)")]
    [InlineData("OtherMouseDown", 3, 5, 5, "none")]
    [InlineData("OtherMouseUp", 4, 5, 5, "none")]
    [InlineData("MouseMoved", 0, 300, 200, "Move (300, 400)")]
    [InlineData("LeftMouseDragged", 0, -5, 650, "Move (-5, -50)")]
    [InlineData("RightMouseDragged", 0, 900, -20, "Move (900, 620)")]
    [InlineData("OtherMouseDragged", 3, 1, 1, "Move (1, 599)")]
    public void A_mouse_event_becomes_a_press_release_or_move_where_it_happened_counted_from_the_top_left(
        string type, long buttonNumber, float x, float y, string expected)
    {
        var decoded = CocoaEventDecoder.Decode(Enum.Parse<NSEventType>(type), buttonNumber, new Vector2(x, y), ContentHeight, Vector2.Zero, false);

        Assert.Equal(expected, Describe(decoded));
    }

    /// <summary>
    /// Precise deltas are divided by ten, so (10, -30) becomes (1, -3), while wheel steps pass
    /// unchanged. A zero delta yields no event in either mode.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, "Scroll (0, 1)")]
    [InlineData(-2, 0, false, "Scroll (-2, 0)")]
    [InlineData(10, -30, true, "Scroll (1, -3)")]
    [InlineData(0.5, 0, true, "Scroll (0.05, 0)")]
    [InlineData(0, 0, false, "none")]
    [InlineData(0, 0, true, "none")]
    public void A_wheel_event_becomes_steps_and_a_trackpad_its_points_in_tenths(float dx, float dy, bool precise, string expected)
    {
        var decoded = CocoaEventDecoder.Decode(NSEventType.ScrollWheel, 0, new Vector2(10, 10), ContentHeight, new Vector2(dx, dy), precise);

        Assert.Equal(expected, Describe(decoded));
    }

    /// <summary>
    /// A click needs both the press and the release inside the button; having only one of them
    /// there counts nothing.
    /// </summary>
    [Theory]
    [InlineData("down inside, up inside", 1)]
    [InlineData("down inside, up inside, down inside, up inside", 2)]
    [InlineData("down inside, dragged outside, up outside", 0)]
    [InlineData("down outside, dragged inside, up inside", 0)]
    public void Events_that_arrive_within_one_frame_reach_the_button_one_by_one_each_where_it_happened(string events, int clicks)
    {
        // The height of 100 must match the content height passed to Decode below, or the flipped
        // points would miss the button.
        Player.Screen.SetSize(200, 100);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var box = new Node("Button", canvas);
        var layout = box.AddComponent<RectLayout>();
        layout.Place(Vector2.Zero, new Vector2(80, 30), new Vector2(10, 10));
        box.AddComponent<Image>().Color = Color.White;
        var clicked = 0;
        box.AddComponent<Button>().OnClick.AddListener(() => clicked++);
        Frame();
        // Window points from the bottom left of a 100 points high content view.
        var inside = new Vector2(layout.ScreenRect.Center.X, 100 - layout.ScreenRect.Center.Y);
        // Becomes (150, 80) from the top left, which is on the screen but clear of the 80 by 30
        // button.
        var outside = new Vector2(150, 20);

        foreach (var step in events.Split(", "))
        {
            var (type, location) = step switch
            {
                "down inside" => (NSEventType.LeftMouseDown, inside),
                "up inside" => (NSEventType.LeftMouseUp, inside),
                "dragged inside" => (NSEventType.LeftMouseDragged, inside),
                "down outside" => (NSEventType.LeftMouseDown, outside),
                "up outside" => (NSEventType.LeftMouseUp, outside),
                "dragged outside" => (NSEventType.LeftMouseDragged, outside),
                _ => throw new ArgumentException(step, nameof(events)),
            };
            // The null-forgiving operator holds because each step maps to a left button press,
            // release or drag, all of which decode to an event.
            CocoaEventDecoder.Decode(type, 0, location, 100, Vector2.Zero, false)!.Value.ApplyTo(Player.Input);
        }
        // Every step is already applied when this single frame runs, so two clicks are counted
        // only if the input keeps each event rather than just the final button state.
        Frame();

        Assert.Equal(clicks, clicked);
        Assert.False(Player.Input.IsButtonDown(PointerButton.Left));
    }

    [Fact]
    public void Buttons_held_when_the_focus_goes_are_let_go_where_the_pointer_last_was()
    {
        var input = new InputState();
        CocoaEventDecoder.Decode(NSEventType.LeftMouseDown, 0, new Vector2(20, 80), 100, Vector2.Zero, false)!.Value.ApplyTo(input);
        CocoaEventDecoder.Decode(NSEventType.RightMouseDown, 1, new Vector2(21, 80), 100, Vector2.Zero, false)!.Value.ApplyTo(input);

        // Both releases are expected at (21, 20), the latest pointer position, although the left
        // button went down at (20, 20).
        QueuedPointerEvent.ReleaseAll.ApplyTo(input);

        Assert.Equal(
            [
                new PointerButtonEvent(PointerButton.Left, true, new Vector2(20, 20)),
                new PointerButtonEvent(PointerButton.Right, true, new Vector2(21, 20)),
                new PointerButtonEvent(PointerButton.Left, false, new Vector2(21, 20)),
                new PointerButtonEvent(PointerButton.Right, false, new Vector2(21, 20)),
            ],
            input.ButtonEvents);
        Assert.False(input.IsButtonDown(PointerButton.Left) || input.IsButtonDown(PointerButton.Right));
    }

    /// <summary>
    /// Moves and scrolls are matched first because the last arm takes any other event and prints
    /// its button.
    /// </summary>
    private static string Describe(QueuedPointerEvent? decoded) => decoded switch
    {
        null => "none",
        { Kind: QueuedPointerEventKind.Move } e => $"Move {Point(e.Position)}",
        { Kind: QueuedPointerEventKind.Scroll } e => $"Scroll {Point(e.Scroll)}",
        { } e => $"{e.Kind} {e.Button} {Point(e.Position)}",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point, so "10.5" matches on machines that write a
    /// comma.
    /// </summary>
    private static string Point(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");
}
