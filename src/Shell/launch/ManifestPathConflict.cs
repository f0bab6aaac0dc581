/// <summary>
/// Finds a file list that cannot be laid out in a directory tree: one name listed as a file and
/// another below it ("a" and "a/b"). Such a list can never arrive whole, on any launch.
/// </summary>
internal static class ManifestPathConflict
{
    /// <summary>A description of the first such pair among <paramref name="names"/>, or null when there is none. Linear in the names' total length.</summary>
    public static string? Find(IEnumerable<string> names)
    {
        var files = new HashSet<string>(names, StringComparer.Ordinal);
        foreach (var name in files)
        {
            for (var slash = name.IndexOf('/', StringComparison.Ordinal); slash > 0; slash = name.IndexOf('/', slash + 1))
            {
                var directory = name[..slash];
                if (files.Contains(directory)) return $"the manifest lists \"{Short(directory)}\" as a file and \"{Short(name)}\" below it";
            }
        }
        return null;
    }

    private static string Short(string name) => name.Length <= 200 ? name : name[..200] + "...";
}
