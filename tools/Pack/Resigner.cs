namespace Pack;

/// <summary>
/// Re-signs a download root without repacking it: for every platform folder below it
/// (ROOT/region/down/android), a statement with the next release number and a new expiry over the same files.
/// </summary>
public static class Resigner
{
    /// <summary>Re-signs every platform folder of <paramref name="root"/>; returns each folder with its new statement.</summary>
    /// <exception cref="PackException">The root holds no platform folder, or one cannot be signed.</exception>
    public static List<(string Folder, ReleaseStatement Statement)> Run(string root, string signingKey, int expiresDays)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new PackException($"The download root {full} does not exist.");
        var folders = Directory.GetDirectories(full)
            .Select(region => (Region: Path.GetFileName(region), Down: Path.Combine(region, "down", ResourceFiles.Platform)))
            .Where(folder => File.Exists(Path.Combine(folder.Down, ResourceFiles.Manifest)))
            .OrderBy(folder => folder.Region, StringComparer.Ordinal)
            .ToList();
        if (folders.Count == 0) throw new PackException($"{full} holds no platform folder with a \"{ResourceFiles.Manifest}\" (ROOT/<region>/down/{ResourceFiles.Platform}/).");
        return folders.Select(folder => (folder.Down, ReleaseWriter.Write(folder.Down, folder.Region, signingKey, release: null, expiresDays))).ToList();
    }
}
