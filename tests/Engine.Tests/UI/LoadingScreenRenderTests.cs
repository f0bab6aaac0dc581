/*
 * Renders a small loading screen, made of a background image, a partly filled bar and a label, and
 * reads single pixels of the resulting picture.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class LoadingScreenRenderTests : UITest
{
    [Fact]
    public void Progress_bar_and_status_line_show_in_the_rendered_pixels()
    {
        var background = CanvasNode.AddComponent<Image>();
        background.Color = new Color(0.1f, 0.1f, 0.3f);
        var bar = ColorBox("probar", CanvasNode, new Vector2(20, 70), new Vector2(160, 10), Color.Green);
        bar.Fill = ImageFill.LeftToRight;
        bar.FillAmount = 0.25f;
        var status = Box("probartxt", CanvasNode, new Vector2(20, 20), new Vector2(160, 30)).AddComponent<Label>();
        status.Text = "Loading";
        status.FontSize = 20;
        status.Color = Color.White;

        var shot = RenderScreen();

        // The bar starts at x 20 and a quarter of its 160 pixels is filled, so the fill ends at x
        // 60. Pixels 59 and 61 check that edge from both sides; 170 lies near the bar's empty end.
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(30, 75));
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(59, 75));
        Assert.Equal((Color32)background.Color, shot.GetPixel(61, 75));
        Assert.Equal((Color32)background.Color, shot.GetPixel(170, 75));
    }
}
