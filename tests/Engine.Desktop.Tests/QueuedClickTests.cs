/*
 * Records window messages between two player frames, drains them into the player's input and
 * counts how often a button's listener runs. The order matters: the first frame runs with the
 * button in place, the messages are recorded and drained, and the second frame lets the widgets
 * react.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;
using static Engine.Desktop.Win32PointerMessages;

namespace Engine.Desktop.Tests;

/// <summary>Clicks that the window procedure recorded between two frames, as the player's widgets see them.</summary>
[Collection(ProcessWide.Name)]
public sealed class QueuedClickTests : IDisposable
{
    private readonly TestPlayer test = new();
    /// <summary>
    /// The identity function leaves recorded positions as they are, so the points below are already
    /// in the button's coordinates.
    /// </summary>
    private readonly Win32PointerMessages messages = new(screen => screen);

    public void Dispose() => test.Dispose();

    [Fact]
    public void Two_clicks_within_one_frame_are_two_clicks_where_they_happened()
    {
        test.Player.Screen.SetSize(200, 100);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var box = new Node("Button", canvas);
        box.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(50, 50), new Vector2(10, 10));
        box.AddComponent<Image>().Color = Color.White;
        var clicks = 0;
        box.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        test.Frame();

        messages.Record(LeftButtonDown, 1, PackedPoint.Of(20, 20));
        // The release is a few pixels from the press but still on the button, so it completes a
        // click.
        messages.Record(LeftButtonUp, 0, PackedPoint.Of(22, 21));
        messages.Record(LeftButtonDown, 1, PackedPoint.Of(40, 30));
        messages.Record(LeftButtonUp, 0, PackedPoint.Of(40, 30));
        // By the frame the pointer has left the button.
        messages.Record(MouseMove, 0, PackedPoint.Of(150, 80));
        messages.Drain(test.Player.Input);
        test.Frame();

        Assert.Equal(2, clicks);
    }
}
