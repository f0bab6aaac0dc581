/*
 * Checks the rectangles that RectLayout and Canvas compute from anchors, sizes, scale factors and
 * node transforms. The tests start from a 200 by 100 screen, with y growing downwards. They read
 * ScreenRect directly after a change, without running a frame, so the layout has to be up to date
 * as soon as it is asked for.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    [Fact]
    public void Anchored_rectangles_follow_a_resize_of_the_screen()
    {
        var panel = new Node("panel", CanvasNode).AddComponent<RectLayout>();
        // The width is 200 - 10 - 30 = 160 and the height 100 - 20 - 40 = 40. The corner box hangs
        // 2 units inside the panel's bottom right, so its left edge is 170 - 2 - 16 = 152 and its
        // top 60 - 2 - 8 = 50.
        panel.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        var corner = new Node("corner", panel.Node).AddComponent<RectLayout>();
        corner.Place(new Vector2(1, 1), new Vector2(16, 8), new Vector2(-2, -2));
        var centre = new Node("centre", CanvasNode).AddComponent<RectLayout>();
        // Only the size is set; the default anchors centre the box, giving x = (200 - 50) / 2 =
        // 75, and 175 once the screen is 400 wide.
        centre.SizeDelta = new Vector2(50, 20);

        Assert.Equal(new Rect(10, 20, 160, 40), panel.ScreenRect);
        Assert.Equal(new Rect(152, 50, 16, 8), corner.ScreenRect);
        Assert.Equal(new Rect(75, 40, 50, 20), centre.ScreenRect);

        Player.Screen.SetSize(400, 300);

        Assert.Equal(new Rect(10, 20, 360, 240), panel.ScreenRect);
        Assert.Equal(new Rect(352, 250, 16, 8), corner.ScreenRect);
        Assert.Equal(new Rect(175, 140, 50, 20), centre.ScreenRect);
    }

    [Fact]
    public void A_reference_resolution_scales_the_canvas_to_the_screen()
    {
        Canvas.ReferenceResolution = new Vector2(100, 50);
        var box = new Node("box", CanvasNode).AddComponent<RectLayout>();
        box.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(5, 5));

        Assert.Equal(2f, Canvas.ScaleFactor);
        Assert.Equal(new Rect(0, 0, 100, 50), Canvas.CanvasRect);
        Assert.Equal(new Rect(10, 10, 20, 20), box.ScreenRect);

        Player.Screen.SetSize(400, 100);
        // On a 400 by 100 screen the width ratio is 4 and the height ratio 2. A match of 1 takes
        // the height alone, so the scale is 2 and the canvas becomes 200 by 50 units.
        Canvas.MatchWidthOrHeight = 1;
        Assert.Equal(2f, Canvas.ScaleFactor);
        Assert.Equal(new Rect(0, 0, 200, 50), Canvas.CanvasRect);
    }

    [Fact]
    public void A_point_canvas_follows_the_display_content_scale_and_a_reference_canvas_only_the_screen()
    {
        var box = new Node("box", CanvasNode).AddComponent<RectLayout>();
        box.Place(Vector2.Zero, new Vector2(40, 20), new Vector2(5, 5));
        Player.Screen.SetContentScale(2f);

        Assert.Equal(2f, Canvas.ScaleFactor);
        Assert.Equal(new Rect(0, 0, 100, 50), Canvas.CanvasRect);
        Assert.Equal(new Rect(10, 10, 80, 40), box.ScreenRect);

        // The reference equals the screen size, so the factor is 1 although the content scale is
        // still 2.
        Canvas.ReferenceResolution = new Vector2(200, 100);
        Assert.Equal(1f, Canvas.ScaleFactor);
    }

    [Fact]
    public void Local_position_scale_and_rotation_of_the_node_move_its_rectangle()
    {
        var box = new Node("box", CanvasNode).AddComponent<RectLayout>();
        box.Place(Vector2.Zero, new Vector2(20, 10), Vector2.Zero);

        box.Node.LocalPosition = new Vector3(30, 40, 0);
        Assert.Equal(new Vector2(30, 40), box.AnchoredPosition);
        Assert.Equal(new Rect(30, 40, 20, 10), box.ScreenRect);

        box.Node.LocalScale = new Vector3(2, 3, 1);
        Assert.Equal(new Rect(30, 40, 40, 30), box.ScreenRect);

        box.Node.LocalScale = Vector3.One;
        // With the pivot in the middle, the turn swaps width and height around the node's
        // position, which becomes the centre of the rectangle.
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        var turned = box.ScreenRect;
        Assert.Equal(10f, turned.Width, 3);
        Assert.Equal(20f, turned.Height, 3);
        Assert.Equal(new Vector2(30, 40), turned.Center);
    }
}
