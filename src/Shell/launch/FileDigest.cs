using System.Security.Cryptography;
using Engine.App;

/// <summary>
/// Checks downloaded files against the MD5 digest that the packer writes as a manifest entry's
/// suffix ("path:md5"). Suffixes of another form (a version number, a time) are not digests and
/// are not checked.
/// </summary>
internal static class FileDigest
{
    /// <summary>The digest a suffix names: 32 hexadecimal digits, either case; null for any other suffix.</summary>
    public static byte[]? Expected(string suffix)
    {
        if (suffix.Length != 32) return null;
        try
        {
            return Convert.FromHexString(suffix);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the file has the expected digest; without one every file matches. A mismatching file is removed.</summary>
    public static bool Matches(string path, byte[]? expected)
    {
        if (expected is null || !File.Exists(path)) return true;
        byte[] actual;
        using (var stream = File.OpenRead(path)) actual = MD5.HashData(stream);
        if (actual.AsSpan().SequenceEqual(expected)) return true;
        Log.Error($"The downloaded \"{Path.GetFileName(path)}\" does not match the manifest's digest; it is removed and fetched again.");
        File.Delete(path);
        return false;
    }
}
