using Engine.App;
using Engine.Graphics.Text;

namespace ZandrelClient;

/// <summary>The fonts shipped next to the executable.</summary>
internal static class Fonts
{
    /// <summary>The fallbacks in the order they are asked, with what each one covers.</summary>
    private static readonly (string File, string Covers)[] Fallbacks =
    [
        ("DroidSansFallbackFull.ttf", "CJK characters"),
        ("NanumSquareR.ttf", "Hangul"),
    ];

    /// <summary>Gives the default font (DejaVu Sans: Latin, Greek, Cyrillic) the CJK and Hangul fallbacks.</summary>
    public static void InstallFallbacks()
    {
        foreach (var (file, covers) in Fallbacks)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
            if (File.Exists(path)) Font.Default.Fallbacks.Add(Font.FromFile(path));
            else Log.Warning($"The fallback font \"{path}\" is missing; {covers} show as boxes.");
        }
    }
}
