namespace Pack;

/// <summary>
/// The files of an input folder, with their subfolders, by their paths relative to it with "/"
/// separators. A symbolic link is packed as a copy of its target when that target lies inside the
/// folder; one that points outside (or nowhere), or a link that leads back into its own chain, stops the pack.
/// </summary>
public static class InputFolder
{
    /// <summary>Every file below <paramref name="folder"/> as (name, path to read it from), in ordinal order of names.</summary>
    public static List<(string Name, string Source)> Files(string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var files = new List<(string Name, string Source)>();
        Walk(folder, folder, "", [folder], files);
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    private static void Walk(string folder, string directory, string prefix, List<string> chain, List<(string Name, string Source)> files)
    {
        foreach (var entry in new DirectoryInfo(directory).EnumerateFileSystemInfos())
        {
            var name = prefix + entry.Name;
            var target = entry.LinkTarget is null ? entry : Resolve(folder, entry);
            if (target is DirectoryInfo subdirectory)
            {
                var real = Path.TrimEndingDirectorySeparator(subdirectory.FullName);
                if (chain.Contains(real, StringComparer.Ordinal)) throw new PackException($"The symbolic link {entry.FullName} leads back to {real}: a loop.");
                chain.Add(real);
                Walk(folder, real, name + "/", chain, files);
                chain.RemoveAt(chain.Count - 1);
            }
            else
            {
                files.Add((name, target.FullName));
            }
        }
    }

    private static FileSystemInfo Resolve(string folder, FileSystemInfo link)
    {
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        if (target is null || !target.Exists) throw new PackException($"The symbolic link {link.FullName} points to nothing ({link.LinkTarget}).");
        var full = Path.GetFullPath(target.FullName);
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new PackException($"The symbolic link {link.FullName} points outside its folder {folder}, to {full}.");
        }
        return Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
    }
}
