/// <summary>Resolves names from archives and manifests to paths that stay inside the cache directory.</summary>
public static class CacheRelativePath
{
    /// <summary>
    /// Joins <paramref name="root"/> and the relative <paramref name="name"/> ("/" or "\" between
    /// directories). False for a name that could leave the root: absolute, with a ".." component,
    /// or with characters no path may hold.
    /// </summary>
    public static bool TryResolve(string root, string name, out string path)
    {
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
}
