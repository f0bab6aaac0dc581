/*
 * Renders canvases to a texture and checks the result pixel by pixel. The tests build boxes and
 * labels with the UITest helpers, call RenderScreen or ScreenCapture, and compare chosen pixels or
 * whole pictures with what the geometry predicts. Places where nothing is drawn come out black in
 * RenderScreen's pictures, which is why LitPixels can find drawn content by looking for pixels of
 * another colour.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class RenderTests : UITest
{
    private static readonly Color32 Black = new(0, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);

    /// <summary>
    /// 0.375 of 80 pixels is 30. Filling from the left or top ends at 30, so 29 is inside and 31
    /// outside; from the right or bottom it ends at 80 - 30 = 50, so 51 is inside and 49 outside.
    /// </summary>
    [Theory]
    [InlineData(ImageFill.LeftToRight, 29, 10, 31, 10)]
    [InlineData(ImageFill.RightToLeft, 51, 10, 49, 10)]
    [InlineData(ImageFill.TopToBottom, 10, 29, 10, 31)]
    [InlineData(ImageFill.BottomToTop, 10, 51, 10, 49)]
    public void Fill_amount_shows_that_fraction_from_the_fill_edge(ImageFill fill, int insideX, int insideY, int outsideX, int outsideY)
    {
        var image = ColorBox("bar", CanvasNode, Vector2.Zero, new Vector2(80, 80), Color.Green);
        image.Fill = fill;
        image.FillAmount = 0.375f;

        var shot = RenderScreen();

        Assert.Equal(Green, shot.GetPixel(insideX, insideY));
        Assert.Equal(Black, shot.GetPixel(outsideX, outsideY));
    }

    [Fact]
    public void Fill_cuts_the_sprite_instead_of_squeezing_it()
    {
        // Each of the four texels covers 10 of the 40 pixels, and point filtering keeps their
        // borders sharp. Half a fill stops at x 20, leaving red and green in place. Were the
        // sprite squeezed into those 20 pixels, x 5 would show green and x 15 white.
        var texture = new Texture2D(4, 1) { FilterMode = FilterMode.Point };
        texture.SetPixels32([new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255), new Color32(255, 255, 255)]);
        texture.Apply();
        var image = ColorBox("bar", CanvasNode, Vector2.Zero, new Vector2(40, 10), Color.White);
        image.Sprite = new Sprite(texture);
        image.Fill = ImageFill.LeftToRight;
        image.FillAmount = 0.5f;

        var shot = RenderScreen();

        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(5, 5));
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(15, 5));
        Assert.Equal(Black, shot.GetPixel(25, 5));
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_inactive_nodes_are_not_drawn()
    {
        var outer = Box("outer", CanvasNode, Vector2.Zero, new Vector2(200, 100));
        outer.AddComponent<OpacityGroup>().Opacity = 0.5f;
        var inner = Box("inner", outer, Vector2.Zero, new Vector2(200, 100));
        // An opacity above 1 counts as 1. White at 0.5 gives 128, whereas an unclamped 0.5 * 1.4 =
        // 0.7 would give about 178.
        inner.AddComponent<OpacityGroup>().Opacity = 1.4f;
        ColorBox("white", inner, Vector2.Zero, new Vector2(50, 50), Color.White);
        ColorBox("hidden", CanvasNode, new Vector2(100, 0), new Vector2(50, 50), Color.White).Node.SetActive(false);

        var shot = RenderScreen();

        Assert.Equal(new Color32(128, 128, 128), shot.GetPixel(10, 10));
        Assert.Equal(Black, shot.GetPixel(120, 10));
    }

    [Fact]
    public void Later_siblings_draw_over_earlier_ones()
    {
        ColorBox("below", CanvasNode, Vector2.Zero, new Vector2(50, 50), Color.Red);
        ColorBox("above", CanvasNode, new Vector2(25, 0), new Vector2(50, 50), Color.Green);

        var shot = RenderScreen();

        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(10, 10));
        // The boxes overlap from x 25 to 50, so x 30 is covered by both and shows the later one.
        Assert.Equal(Green, shot.GetPixel(30, 10));
    }

    [Fact]
    public void A_label_draws_its_glyphs_inside_its_rectangle_in_its_colour()
    {
        var label = Box("label", CanvasNode, new Vector2(10, 10), new Vector2(100, 30)).AddComponent<Label>();
        label.Text = "HH";
        label.FontSize = 24;
        label.Color = Color.Red;

        var shot = RenderScreen();

        var lit = LitPixels(shot);
        Assert.NotEmpty(lit);
        Assert.All(lit, p => Assert.True(p.X >= 10 && p.X < 110 && p.Y >= 10 && p.Y < 40, $"{p} lies outside the label"));
        // Glyph edges may be blended with the black background into darker reds, so only some
        // pixel has to be full red, while green must be zero in every lit one.
        Assert.Contains(lit, p => shot.GetPixel(p.X, p.Y) == new Color32(255, 0, 0));
        Assert.All(lit, p => Assert.Equal(0, shot.GetPixel(p.X, p.Y).G));
    }

    /// <summary>
    /// Names the single change a test row makes to a label. A new member needs an InlineData row
    /// and a case in Change, which does nothing for a value it does not know.
    /// </summary>
    public enum LabelChange
    {
        ShorterText,
        LongerText,
        LargerFont,
        NarrowerRectangle,
        LargerNode,
        RightAligned,
        TopAligned,
    }

    [Theory]
    [InlineData(LabelChange.ShorterText)]
    [InlineData(LabelChange.LongerText)]
    [InlineData(LabelChange.LargerFont)]
    [InlineData(LabelChange.NarrowerRectangle)]
    [InlineData(LabelChange.LargerNode)]
    [InlineData(LabelChange.RightAligned)]
    [InlineData(LabelChange.TopAligned)]
    public void A_label_drawn_again_after_a_change_looks_like_a_new_label_made_that_way(LabelChange change)
    {
        var changed = CentredLabel("changed", "HIH", 20);
        // The label has to be drawn once before it changes; otherwise nothing kept from an earlier
        // drawing could turn out to be stale in the second picture.
        RenderScreen();
        Change(changed, change);
        var drawnAgain = RenderScreen();
        // Hidden before the comparison label is made at the same place, so the next picture shows
        // only the new one.
        changed.Node.SetActive(false);
        Change(CentredLabel("new", "HIH", 20), change);

        var fresh = RenderScreen();

        Assert.Equal(fresh.GetPixels32(), drawnAgain.GetPixels32());
        // Guards against a hollow success: two blank pictures would be equal too.
        Assert.NotEmpty(LitPixels(fresh));
    }

    /// <summary>
    /// The second value is the index of the canvas expected on top. For 0, 5, 5, 1 the two fives
    /// share the highest order, and the later enabled one, index 2, wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 2)]
    [InlineData(new[] { 2, 1, 0 }, 0)]
    [InlineData(new[] { 1, 1, 0 }, 1)]
    [InlineData(new[] { 0, 5, 5, 1 }, 2)]
    public void Canvases_draw_in_sort_order_and_equal_orders_in_the_order_they_were_enabled(int[] sortOrders, int topmost)
    {
        // The inherited canvas is switched off so that only the canvases made here compete. They
        // are enabled in loop order and each fills the screen, so any one pixel reveals the
        // topmost.
        CanvasNode.SetActive(false);
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
        for (var i = 0; i < sortOrders.Length; i++)
        {
            var node = new Node("canvas" + i);
            node.AddComponent<Canvas>().SortOrder = sortOrders[i];
            ColorBox("fill", node, Vector2.Zero, new Vector2(ScreenWidth, ScreenHeight), colours[i]);
        }

        var shot = RenderScreen();

        Assert.Equal((Color32)colours[topmost], shot.GetPixel(50, 50));
    }

    [Fact]
    public void A_rich_label_colours_and_thickens_its_tagged_runs()
    {
        var plain = Box("plain", CanvasNode, new Vector2(0, 0), new Vector2(200, 40)).AddComponent<RichLabel>();
        plain.Text = "<color=#00FF00>HH</color>";
        plain.FontSize = 30;
        var bold = Box("bold", CanvasNode, new Vector2(0, 50), new Vector2(200, 40)).AddComponent<RichLabel>();
        bold.Text = "<b><color=#00FF00>HH</color></b>";
        bold.FontSize = 30;

        var shot = RenderScreen();

        // The plain box ends at y 40 and the bold one starts at y 50, so splitting at 50 separates
        // their pixels. Text, size and colour are the same, so the extra pixels come from the bold
        // tag.
        var plainPixels = LitPixels(shot).Where(p => p.Y < 50).ToList();
        var boldPixels = LitPixels(shot).Where(p => p.Y >= 50).ToList();
        Assert.Contains(plainPixels, p => shot.GetPixel(p.X, p.Y) == Green);
        Assert.True(boldPixels.Count > plainPixels.Count, $"bold {boldPixels.Count} pixels, plain {plainPixels.Count}");
        Assert.Equal("HH", plain.PlainText);
    }

    [Fact]
    public void A_screenshot_holds_the_rendered_canvas()
    {
        var camera = new Node("Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Blue;
        ColorBox("box", CanvasNode, new Vector2(10, 10), new Vector2(10, 10), Color.Red);

        var shot = ScreenCapture.CaptureAsTexture();

        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(15, 15));
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(50, 50));
        Assert.Same(camera, Camera.Main);
        // Capturing must not leave the camera pointed at a texture, or later frames would no
        // longer go to the screen.
        Assert.Null(camera.TargetTexture);
    }

    /// <summary>
    /// Centred on both axes in a box with room to spare, so that changes of text, font size, width
    /// or alignment move or reshape the glyphs.
    /// </summary>
    private Label CentredLabel(string name, string text, int size)
    {
        var label = Box(name, CanvasNode, new Vector2(10, 10), new Vector2(150, 60)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    private static void Change(Label label, LabelChange change)
    {
        switch (change)
        {
            case LabelChange.ShorterText: label.Text = "H"; break;
            case LabelChange.LongerText: label.Text = "HIH HIH HIH"; break;
            case LabelChange.LargerFont: label.FontSize = 30; break;
            // Keeps the position (10, 10) and the height 60 and cuts only the width, from 150 to
            // 40.
            case LabelChange.NarrowerRectangle: label.Layout.Place(Vector2.Zero, new Vector2(40, 60), new Vector2(10, 10)); break;
            case LabelChange.LargerNode: label.Node.LocalScale = new Vector3(1.3f, 1.3f, 1); break;
            case LabelChange.RightAligned: label.HorizontalAlignment = HorizontalAlignment.Right; break;
            case LabelChange.TopAligned: label.VerticalAlignment = VerticalAlignment.Top; break;
        }
    }

    /// <summary>
    /// Collects the coordinates of pixels that differ from pure black, row by row, so even faint
    /// glyph edges count. It suits only pictures with a black background.
    /// </summary>
    private static List<(int X, int Y)> LitPixels(Texture2D shot)
    {
        var lit = new List<(int, int)>();
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (shot.GetPixel(x, y) != Black) lit.Add((x, y));
            }
        }
        return lit;
    }
}
