using System.Globalization;
using Engine.App;

public partial class Preload
{
    private static readonly string[] ByteUnits = ["KB", "MB", "GB", "TB", "PB", "EB"];

    /// <summary>Deletes the cache directory with everything in it; does nothing when there is none.</summary>
    public static void ClearCache()
    {
        var path = Path.Combine(Application.PersistentDataPath, cachesubpath);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>A short size text in powers of 1024: "1023B", "1.5KB", "117.74MB", "16EB".</summary>
    public static string FormatBytes(ulong bytes)
    {
        if (bytes < 1024) return bytes.ToString(CultureInfo.InvariantCulture) + "B";

        var unit = 0;
        var value = bytes;
        while (value >= 1UL << 20)
        {
            value >>= 10;
            unit++;
        }
        var text = (value / 1024.0).ToString("F2", CultureInfo.InvariantCulture).TrimEnd('0');
        if (text.EndsWith('.')) text = text[..^1];
        return text + ByteUnits[unit];
    }
}
