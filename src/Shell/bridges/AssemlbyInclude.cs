using System.Globalization;
using Engine.App;
using Engine.Graphics;
using QRCoder;

/// <summary>
/// The keep-list: names each container instantiation and encoder that script code uses but the
/// shell itself never does, so that a trimmed or ahead-of-time compiled host still carries their
/// code; and the QR code encoder that script code calls.
/// </summary>
public static class AssemlbyInclude
{
    private static readonly Color32 Dark = new(0, 0, 0);
    private static readonly Color32 Light = new(255, 255, 255);

    /// <summary>Uses every kept type once and drops the results; never called at run time.</summary>
    public static void Init()
    {
        _ = new List<short>();
        _ = new List<int>();
        _ = new List<long>();
        _ = new List<float>();
        _ = new List<double>();
        _ = new List<string>();
        _ = new List<object>();
        _ = new Dictionary<short, int>();
        _ = new Dictionary<int, int>();
        _ = new Dictionary<int, long>();
        _ = new Dictionary<int, float>();
        _ = new Dictionary<int, double>();
        _ = new Dictionary<int, string>();
        _ = new Dictionary<int, object>();
        _ = new Dictionary<string, int>();
        _ = new Dictionary<string, long>();
        _ = new Dictionary<string, float>();
        _ = new Dictionary<string, double>();
        _ = new Dictionary<string, string>();
        _ = new Dictionary<string, object>();
        _ = new Dictionary<object, object>();
        _ = DateTime.Now - DateTime.Parse("10:10", CultureInfo.InvariantCulture);
        var texture = new Texture2D(512, 512);
        texture.SetPixels32(Encode("https://www.zandrel.example/", texture.Width, texture.Height));
        texture.Apply();
    }

    /// <summary>
    /// A QR code of <paramref name="textForEncoding"/> (error correction level L, a quiet zone of four
    /// modules) scaled to <paramref name="width"/> × <paramref name="height"/> pixels, row after row from the top.
    /// </summary>
    public static Color32[] Encode(string textForEncoding, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(textForEncoding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Log.Info("bbb");
        using var generator = new QRCodeGenerator();
        using var code = generator.CreateQrCode(textForEncoding, QRCodeGenerator.ECCLevel.L);
        // The module matrix carries the quiet zone of four light modules around the code.
        var modules = code.ModuleMatrix;
        var size = modules.Count;
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = modules[(int)((long)y * size / height)];
            for (var x = 0; x < width; x++) pixels[y * width + x] = row[(int)((long)x * size / width)] ? Dark : Light;
        }
        return pixels;
    }
}
