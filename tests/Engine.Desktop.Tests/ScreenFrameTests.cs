/*
 * Records pairs of screen frames and checks that SameAs holds only when area, commands and texture
 * contents all match. Next maps the name of a change to the drawing that makes it, and Changes
 * feeds those names to the theory. Frame starts each recording with the same clear, then lets the
 * given action add its commands.
 */
using Engine.Desktop.Graphics;
using Engine.Graphics;

namespace Engine.Desktop.Tests;

/// <summary>Whether a recorded screen frame differs from the one before it, which decides whether it is drawn again.</summary>
public sealed class ScreenFrameTests
{
    private static readonly RectInt Screen = new(0, 0, 320, 180);
    private static readonly Texture2D Atlas = new(8, 8);
    private static readonly Texture2D Other = new(8, 8);

    /// <summary>
    /// The frame compared with holds one white, untextured box at (10, 10), and only "nothing"
    /// repeats it. The box at (300, 170) is 40 by 20, so it ends at (340, 190), outside the 320 by
    /// 180 screen.
    /// </summary>
    private static readonly Dictionary<string, Action<ScreenFrame>> Next = new()
    {
        ["nothing"] = frame => Draw(frame, Box(10, 10), null),
        ["a fill moved"] = frame => Draw(frame, Box(100, 60), null),
        ["a fill recoloured"] = frame => Draw(frame, Box(10, 10) with { Color = Color.Red }, null),
        ["another texture"] = frame => Draw(frame, Box(10, 10), Other),
        ["a quad past the screen's edge"] = frame => Draw(frame, Box(300, 170), null),
        ["a clip changed"] = frame =>
        {
            // The quad that follows is unchanged, so the clip alone must make the frame differ.
            frame.Add(ScreenCommand.ClipTo(new RectInt(0, 0, 5, 5)));
            Draw(frame, Box(10, 10), null);
        },
        ["a quad more"] = frame =>
        {
            Draw(frame, Box(10, 10), null);
            Draw(frame, Box(60, 60), null);
        },
        ["a quad fewer"] = _ => { },
        ["a clip and a quad more"] = frame =>
        {
            Draw(frame, Box(10, 10), null);
            frame.Add(ScreenCommand.ClipTo(new RectInt(0, 0, 5, 5)));
            Draw(frame, Box(60, 60), null);
        },
    };

    public static TheoryData<string> Changes => [.. Next.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_only_when_it_draws_the_same_commands(string change)
    {
        var shown = Frame(Screen, frame => Draw(frame, Box(10, 10), null));
        var next = Frame(Screen, Next[change]);

        Assert.Equal(change == "nothing", next.SameAs(shown));
    }

    [Fact]
    public void A_texture_uploaded_again_or_a_resized_screen_makes_the_frame_differ()
    {
        // Made for this test because Apply changes it, while the static textures are shared with
        // the other cases.
        var texture = new Texture2D(4, 4);
        ScreenFrame Text(RectInt area) => Frame(area, frame =>
        {
            Draw(frame, Box(10, 10), texture);
            Draw(frame, Box(200, 100), Atlas);
        });
        var shown = Text(Screen);
        Assert.True(Text(Screen).SameAs(shown));

        Assert.False(Text(Screen with { Width = 640 }).SameAs(shown));
        // The recording after this repeats the same commands with the same texture object, so only
        // the upload can tell the two frames apart.
        texture.Apply();
        Assert.False(Text(Screen).SameAs(shown));
    }

    private static ScreenFrame Frame(RectInt area, Action<ScreenFrame> draw)
    {
        var frame = new ScreenFrame();
        frame.Begin(area);
        frame.Add(ScreenCommand.ClearWith(Color.Black));
        draw(frame);
        return frame;
    }

    /// <summary>
    /// Commands name a texture by its index in the frame, with -1 for none, so the index must come
    /// from the same frame the command is added to.
    /// </summary>
    private static void Draw(ScreenFrame frame, Quad quad, Texture? texture) => frame.Add(ScreenCommand.Draw(quad, texture is null ? -1 : frame.IndexOf(texture)));

    private static Quad Box(float x, float y) => Quad.FromRect(new Rect(x, y, 40, 20), Quad.FullUv, Color.White);
}
