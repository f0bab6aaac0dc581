/*
 * Tests the texture operations Clone, ReSizeTo, CaptureScreen and BlendTexture by comparing
 * pixels. Clone returns a new texture; the others replace the content of the texture they are
 * called on. Some tests also check shared state that must come back unchanged: the static
 * RenderTexture.Active and the camera's TargetTexture. Small textures of plain colours keep the
 * expected pixels easy to work out by hand.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace Shell.Tests.scene;

public sealed class Texture2DExtensionsTests : PlayerTest
{
    private const string NotReadable = "Texture2D is not in Readable, not enable Read/Write.";

    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    private readonly BundleCache cache;

    public Texture2DExtensionsTests()
    {
        // The cache sits on the running player's data directory, so a bundle built here is one
        // that the blend code can load.
        cache = new BundleCache(Player);
        RenderTexture.Active = null;
        Player.Screen.SetSize(200, 100);
    }

    [Fact]
    public void Clone_copies_the_pixels_of_a_texture_that_is_not_readable_and_restores_the_active_target()
    {
        var source = Texture(3, 2, Red, Green, Blue, White, Blue, Red);
        // After this the source's pixels are locked against reading, yet the clone must show them
        // and be readable itself.
        source.Apply(makeNoLongerReadable: true);
        var active = new RenderTexture(8, 8);
        RenderTexture.Active = active;

        var copy = source.Clone();
        Assert.Equal([Red, Green, Blue, White, Blue, Red], copy.GetPixels32());
        Assert.True(copy.IsReadable);
        Assert.Same(active, RenderTexture.Active);
    }

    [Fact]
    public void ReSizeTo_scales_the_image_into_the_texture_itself()
    {
        var texture = Texture(2, 2, Red, Green, Blue, White);
        // Point filtering takes the nearest pixel without mixing, so doubling the width repeats
        // each one exactly: Red, Green becomes Red, Red, Green, Green.
        texture.FilterMode = FilterMode.Point;
        texture.ReSizeTo(4, 2);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal([Red, Red, Green, Green, Blue, Blue, White, White], texture.GetPixels32());
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void CaptureScreen_renders_the_main_camera_off_screen_and_keeps_the_area_of_the_rectangle()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var box = new Node("box", canvas);
        box.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(20, 10), new Vector2(30, 40));
        box.AddComponent<Image>().Color = Color.Green;
        var camera = new Node("camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Blue;
        var own = new RenderTexture(16, 16);
        camera.TargetTexture = own;

        var shot = new Texture2D(1, 1);
        // Fractions are cut off, not rounded: the area starts at (25, 35) and measures 30 × 20.
        // The box covers 20 × 10 pixels from (30, 40), which is (5, 5) to (24, 14) in the shot;
        // the pixels just outside those corners show the background.
        shot.CaptureScreen(new Rect(25.9f, 35.5f, 30.7f, 20.2f));
        Assert.Equal((30, 20), (shot.Width, shot.Height));
        Assert.Equal(Blue, shot.GetPixel(4, 4));
        Assert.Equal(Green, shot.GetPixel(5, 5));
        Assert.Equal(Green, shot.GetPixel(24, 14));
        Assert.Equal(Blue, shot.GetPixel(25, 15));
        // The camera had a target of its own before the capture and must get the same one back.
        Assert.Same(own, camera.TargetTexture);
    }

    [Fact]
    public void BlendTexture_without_the_common_material_draws_the_added_texture_over_with_its_transparency()
    {
        var bottom = Texture(2, 1, Red, Red);
        bottom.BlendTexture(Texture(2, 1, new Color32(0, 0, 255, 128), new Color32(0, 0, 255, 0)));
        // Alpha 128 is about half: red keeps 255 * 127 / 255 = 127 and blue gains 128. The second
        // pixel has alpha 0 and leaves the red untouched.
        AssertClose(new Color32(127, 0, 128, 255), bottom.GetPixel(0, 0));
        Assert.Equal(Red, bottom.GetPixel(1, 0));
    }

    [Fact]
    public void BlendTexture_draws_through_the_material_of_the_common_bundle()
    {
        cache.Build("common", new Dictionary<string, byte[]> { [Texture2DExtensions.BlendMaterialPath] = BundleCache.Text("""{"blendMode": "Additive"}""") });
        var bottom = Texture(1, 1, Red);
        bottom.BlendTexture(Texture(1, 1, new Color32(0, 0, 255, 128)));
        // Additive blending takes nothing away from what lies below: red stays 255 and blue gains
        // 128, where the plain overlay would lower red to 127.
        AssertClose(new Color32(255, 0, 128, 255), bottom.GetPixel(0, 0));
        // The blend keeps its count on the common bundle, so the bundle stays open afterwards.
        Assert.Equal(1, LoadAB.Instance.abDicCount[cache.BundlePath("common")]);
    }

    [Fact]
    public void The_operations_that_need_readable_textures_fail_first_and_leave_them_unchanged()
    {
        var locked = Texture(2, 2, Red, Red, Red, Red);
        locked.Apply(makeNoLongerReadable: true);
        var open = Texture(2, 2, Green, Green, Green, Green);
        // With a camera present, the refusal of CaptureScreen can only come from the locked
        // texture.
        new Node("camera").AddComponent<Camera>();

        Assert.Equal(NotReadable, Assert.Throws<InvalidOperationException>(() => locked.ReSizeTo(4, 4)).Message);
        Assert.Equal(NotReadable, Assert.Throws<InvalidOperationException>(() => locked.CaptureScreen(new Rect(0, 0, 8, 8))).Message);
        Assert.Equal(NotReadable, Assert.Throws<InvalidOperationException>(() => locked.BlendTexture(open)).Message);
        // The added texture must be readable too; the check comes before any drawing, so the
        // target keeps its green pixels.
        Assert.Equal(NotReadable, Assert.Throws<InvalidOperationException>(() => open.BlendTexture(locked)).Message);
        Assert.Equal((2, 2), (locked.Width, locked.Height));
        Assert.Equal(Enumerable.Repeat(Green, 4), open.GetPixels32());
    }

    public override void Dispose()
    {
        // The cache goes first: it empties the shared LoadAB and deletes the data directory before
        // the base class cleans up.
        cache.Dispose();
        base.Dispose();
    }

    private static Texture2D Texture(int width, int height, params Color32[] pixels)
    {
        var texture = new Texture2D(width, height);
        // Pixels are given row by row, width * height of them.
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static void AssertClose(Color32 expected, Color32 actual)
    {
        // One step of difference per channel is allowed, since blending may round either way.
        var close = Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1 && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1;
        Assert.True(close, $"Expected {expected}, got {actual}.");
    }
}
