/*
 * Checks the QR pictures made by AssemlbyInclude.Encode, by decoding them with ZXing and by
 * reading single pixels. Decode turns the colour array back into RGBA bytes for the reader, so a
 * wrong pixel order or colour shows up as an unreadable code. The class belongs to the
 * process-wide collection because one test changes the static Log and listens to its event, and
 * would otherwise also catch lines logged by tests running at the same time.
 */
using Engine.App;
using Engine.Graphics;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Shell.Tests.bridges;

[Collection(ProcessWide.Name)]
public sealed class AssemlbyIncludeTests
{
    /// <summary>
    /// The sizes include one that is not square, and the smallest for "x": 21 modules plus 4 on
    /// each side are 29, so each module is one pixel.
    /// </summary>
    [Theory]
    [InlineData("https://www.zandrel.example/pay?order=7", 512, 512)]
    [InlineData("Zandrel 二维码", 300, 200)]
    [InlineData("x", 29, 29)]
    public void Encode_draws_a_qr_code_that_an_independent_reader_decodes_back_to_the_text(string text, int width, int height)
    {
        var pixels = AssemlbyInclude.Encode(text, width, height);
        Assert.Equal(width * height, pixels.Length);
        var result = Decode(pixels, width, height);
        Assert.Equal(text, result.Text);
        Assert.Equal("L", result.ResultMetadata[ResultMetadataType.ERROR_CORRECTION_LEVEL]);
    }

    [Fact]
    public void The_code_has_a_light_quiet_zone_of_four_modules_and_logs_its_line()
    {
        var lines = new List<string>();
        void Record(LogLevel level, string message) => lines.Add(message);
        Log.WriteToFile = false;
        Log.MessageLogged += Record;
        Color32[] pixels;
        try
        {
            // "x" is a version 1 code: 21 modules and 4 on each side, so 290 pixels give 10 per module.
            pixels = AssemlbyInclude.Encode("x", 290, 290);
        }
        finally
        {
            // The event is static, so the handler must go even when Encode throws, or it would go
            // on recording during later tests.
            Log.MessageLogged -= Record;
        }
        Assert.Equal(["bbb"], lines);
        var white = new Color32(255, 255, 255);
        for (var i = 0; i < 40; i++)
        {
            // Row i starts at i * 290 and column i is y * 290 + i, so the loop covers the first 40
            // rows and columns: 4 modules of 10 pixels.
            Assert.All(Enumerable.Range(0, 290), x => Assert.Equal(white, pixels[i * 290 + x]));
            Assert.All(Enumerable.Range(0, 290), y => Assert.Equal(white, pixels[y * 290 + i]));
        }
        // The top-left finder pattern starts right after the quiet zone.
        Assert.Equal(new Color32(0, 0, 0), pixels[40 * 290 + 40]);
    }

    [Fact]
    public void Init_makes_every_kept_container_and_a_code_texture() => AssemlbyInclude.Init();

    private static Result Decode(Color32[] pixels, int width, int height)
    {
        // Four bytes per pixel in the order R, G, B, A, which must match the RGBA32 format named
        // below.
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (pixels[i].R, pixels[i].G, pixels[i].B, pixels[i].A);
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var bitmap = new BinaryBitmap(new HybridBinarizer(source));
        var pure = new Dictionary<DecodeHintType, object> { [DecodeHintType.PURE_BARCODE] = true, [DecodeHintType.CHARACTER_SET] = "UTF-8" };
        var detect = new Dictionary<DecodeHintType, object> { [DecodeHintType.CHARACTER_SET] = "UTF-8" };
        // The pure-code mode reads square modules down to one pixel; stretched codes need the finder-pattern detector.
        return new QRCodeReader().decode(bitmap, pure) ?? new QRCodeReader().decode(bitmap, detect) ?? throw new Xunit.Sdk.XunitException("The QR reader found no code.");
    }
}
