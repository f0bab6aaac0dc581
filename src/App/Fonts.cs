using Engine.App;
using Engine.Graphics.Text;

namespace ZandrelClient;

/// <summary>The fonts shipped next to the executable.</summary>
internal static class Fonts
{
    private const string CjkFallback = "DroidSansFallbackFull.ttf";

    /// <summary>Gives the default font (DejaVu Sans: Latin, Greek, Cyrillic) the CJK fallback.</summary>
    public static void InstallFallbacks()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", CjkFallback);
        if (!File.Exists(path))
        {
            Log.Warning($"The CJK fallback font \"{path}\" is missing; CJK characters show as boxes.");
            return;
        }
        Font.Default.Fallbacks.Add(Font.FromFile(path));
    }
}
