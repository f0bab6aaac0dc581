using Zandrel.Launch.Cache;

namespace Zandrel.Launch.Manifest;

/// <summary>
/// Finds a file list that cannot be laid out in a directory tree of the file system: one name listed
/// as a file and another below it ("a" and "a/b"), or two names the file system takes as one
/// ("Game.dat" and "game.dat" on Windows and macOS). Such a list can never arrive whole, on any launch.
/// </summary>
internal static class ManifestPathConflict
{
    /// <summary>
    /// A description of the first such pair ("\"a\" as a file and \"a/b\" below it") among <paramref name="names"/> as <paramref name="comparer"/>
    /// compares them (the platform's file system unless given), or null when there is none. A name listed
    /// twice exactly is no conflict. Linear in the names' total length.
    /// </summary>
    public static string? Find(IEnumerable<string> names, StringComparer? comparer = null) =>
        Find(names, comparer ?? PathComparers.Platform, "which this system's file system takes as one file");

    /// <summary>
    /// The same for every system players run: names equal there without regard to case or Unicode
    /// normalisation (macOS, and so Windows) are one file.
    /// </summary>
    public static string? FindOnAnySystem(IEnumerable<string> names) =>
        Find(names, PathComparers.IgnoringCaseAndNormalisation, "which the file systems of Windows and macOS take as one file");

    private static string? Find(IEnumerable<string> names, StringComparer comparer, string sameFile)
    {
        var files = new Dictionary<string, string>(comparer);
        foreach (var name in names)
        {
            if (!files.TryAdd(name, name) && !string.Equals(files[name], name, StringComparison.Ordinal))
            {
                return $"\"{Short(files[name])}\" and \"{Short(name)}\", {sameFile}";
            }
        }
        foreach (var name in files.Values)
        {
            for (var slash = name.IndexOf('/', StringComparison.Ordinal); slash > 0; slash = name.IndexOf('/', slash + 1))
            {
                if (files.TryGetValue(name[..slash], out var directory)) return $"\"{Short(directory)}\" as a file and \"{Short(name)}\" below it";
            }
        }
        return null;
    }

    private static string Short(string name) => name.Length <= 200 ? name : name[..200] + "...";
}
