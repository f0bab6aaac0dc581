/*
 * Checks how pixels move between textures, render targets and PNG data. A Texture2D holds pixels
 * that can be edited in memory, and Apply hands them to the device, which is what Blit draws from.
 * Checker makes a source with a known pattern, Rendering.Blit draws it to a target, and ReadBack
 * copies the target into a texture for comparison. ReadPixels takes its data from the static
 * RenderTexture.Active, so that has to be set before the call.
 */
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Textures on the software device of a fresh player.</summary>
public sealed class TextureTests : PlayerTest
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    /// <summary>
    /// Active is static and a blit leaves its target there, so each test starts by clearing it.
    /// </summary>
    public TextureTests() => RenderTexture.Active = null;

    private static Texture2D Checker(int width, int height)
    {
        var texture = new Texture2D(width, height) { FilterMode = FilterMode.Point };
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            // Pixels with an even x + y are red, so (0, 0) is red and (1, 0) is blue. The
            // expectations below follow from this rule.
            for (var x = 0; x < width; x++) pixels[y * width + x] = (x + y) % 2 == 0 ? Red : Blue;
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static Texture2D ReadBack(RenderTexture target)
    {
        var copy = new Texture2D(target.Width, target.Height);
        RenderTexture.Active = target;
        copy.ReadPixels(new RectInt(0, 0, target.Width, target.Height), 0, 0);
        // Reset so that later reads do not pick up this target by accident. The copy is only
        // inspected in memory, so it needs no Apply.
        RenderTexture.Active = null;
        return copy;
    }

    [Fact]
    public void A_blit_copies_the_applied_pixels_and_a_read_back_returns_them()
    {
        var source = Checker(4, 3);
        // Deliberately not applied: memory now holds blue while the device still has red. The blit
        // must show red at (0, 0), and the full comparison therefore starts at the second pixel.
        source.SetPixel(0, 0, Blue);
        var target = RenderTexture.GetTemporary(4, 3);

        Rendering.Blit(source, target);
        Assert.Same(target, RenderTexture.Active);
        var copy = ReadBack(target);

        Assert.Equal(Red, copy.GetPixel(0, 0));
        Assert.Equal(source.GetPixels32()[1..], copy.GetPixels32()[1..]);
        RenderTexture.ReleaseTemporary(target);
    }

    [Fact]
    public void A_blit_scales_the_image_to_the_target()
    {
        var source = Checker(2, 2);
        var target = new RenderTexture(4, 4);

        Rendering.Blit(source, target);
        var copy = ReadBack(target);

        // With point filtering each source pixel fills a 2 by 2 block: (1, 1) still shows source
        // (0, 0), (2, 0) shows (1, 0), and (3, 3) shows (1, 1).
        Assert.Equal(Red, copy.GetPixel(0, 0));
        Assert.Equal(Red, copy.GetPixel(1, 1));
        Assert.Equal(Blue, copy.GetPixel(2, 0));
        Assert.Equal(Red, copy.GetPixel(3, 3));
    }

    [Fact]
    public void A_material_blends_the_source_over_the_target()
    {
        var background = new Texture2D(1, 1);
        background.SetPixel(0, 0, Blue);
        background.Apply();
        var overlay = new Texture2D(1, 1);
        overlay.SetPixel(0, 0, new Color32(255, 0, 0, 128));
        overlay.Apply();
        var target = new RenderTexture(1, 1);

        Rendering.Blit(background, target);
        Rendering.Blit(overlay, target, new Material(BlendMode.Alpha));

        // Alpha 128 of 255 is about 0.502, so red becomes 255 * 0.502 = 128 and the blue
        // underneath keeps 255 * 0.498 = 127.
        Assert.Equal(new Color32(128, 0, 127), ReadBack(target).GetPixel(0, 0));
    }

    [Fact]
    public void Read_pixels_places_the_area_at_the_destination_and_skips_what_lies_outside()
    {
        var target = new RenderTexture(4, 4);
        Rendering.Blit(Checker(4, 4), target);
        var into = new Texture2D(3, 3);
        RenderTexture.Active = target;

        // Only the 2 by 2 part starting at (2, 2) lies inside the target. Source (2, 2) lands on
        // (1, 1) and is red, source (3, 2) lands on (2, 1) and is blue, and (0, 0) is never
        // written.
        into.ReadPixels(new RectInt(2, 2, 4, 4), 1, 1);

        Assert.Equal(Color32.Transparent, into.GetPixel(0, 0));
        Assert.Equal(Red, into.GetPixel(1, 1));
        Assert.Equal(Blue, into.GetPixel(2, 1));
    }

    [Fact]
    public void Temporary_targets_are_reused_once_given_back()
    {
        var first = RenderTexture.GetTemporary(8, 8);
        var second = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(first);
        // The second release must not put the target into the pool twice, or the third and fourth
        // requests would share one texture.
        RenderTexture.ReleaseTemporary(first);

        var third = RenderTexture.GetTemporary(8, 8);
        var fourth = RenderTexture.GetTemporary(8, 8);

        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.NotSame(first, fourth);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(8, 8, 24));
    }

    [Fact]
    public void A_texture_that_is_not_readable_refuses_pixel_access_but_still_draws()
    {
        var texture = Checker(2, 2);
        texture.Apply(makeNoLongerReadable: true);
        var target = new RenderTexture(2, 2);

        // Giving up readability costs the pixels in memory, not those on the device, so the blit
        // after this still works.
        var error = Assert.Throws<InvalidOperationException>(() => texture.GetPixels32());
        Rendering.Blit(texture, target);

        Assert.Equal("Texture2D is not in Readable, not enable Read/Write.", error.Message);
        Assert.Equal(Red, ReadBack(target).GetPixel(0, 0));
    }

    [Fact]
    public void Png_encoding_round_trips_the_pixels()
    {
        var texture = Checker(5, 3);
        // A translucent pixel with four different channels would reveal swapped channels or
        // colours altered by alpha. It is not applied, so the encoder has to read the pixels in
        // memory.
        texture.SetPixel(4, 2, new Color32(10, 20, 30, 40));

        var decoded = Texture2D.FromImage(texture.EncodeToPng());

        Assert.Equal(5, decoded.Width);
        Assert.Equal(3, decoded.Height);
        Assert.Equal(texture.GetPixels32(), decoded.GetPixels32());
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImage([1, 2, 3]));
    }
}
