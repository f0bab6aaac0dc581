using System.Buffers;
using System.Runtime.CompilerServices;

/// <summary>Resolves names from archives and manifests to paths that stay inside the cache directory.</summary>
public static class CacheRelativePath
{
    // Characters after which a name needs the full check: a separator of Windows, a drive or stream, or no path at all.
    private static readonly SearchValues<char> Unusual = SearchValues.Create("\\:\0");

    /// <summary>
    /// Joins <paramref name="root"/> and the relative <paramref name="name"/> ("/" or "\" between
    /// directories). False for a name that could leave the root: absolute, with a ".." component,
    /// or with characters no path may hold.
    /// </summary>
    public static bool TryResolve(string root, string name, out string path)
    {
        if (IsPlain(name))
        {
            path = Path.Combine(root, name);
            return true;
        }
        path = "";
        if (name.Length == 0 || name.Contains('\0', StringComparison.Ordinal)) return false;
        if (name[0] is '/' or '\\' || Path.IsPathRooted(name)) return false;
        if (name.Split('/', '\\').Any(part => part == "..")) return false;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        path = Path.Combine(root, name);
        return true;
    }

    // A name of "/"-separated components, none empty, "." or "..", none that Windows would trim (a final "."
    // or space), and no character a path reads in a special way: it stays below any root as it is written,
    // so it needs no full path built to show it.
    // Runs once per cached file within the launch's first second, before tiering would optimize it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool IsPlain(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty || name.ContainsAny(Unusual)) return false;
        while (true)
        {
            var slash = name.IndexOf('/');
            var part = slash < 0 ? name : name[..slash];
            if (part.IsEmpty || part[^1] is '.' or ' ') return false;
            if (slash < 0) return true;
            name = name[(slash + 1)..];
        }
    }
}
