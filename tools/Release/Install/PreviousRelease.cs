namespace Release.Install;

/// <summary>
/// Brings an earlier release's shell feed into this release's feed folder, so vpk makes the deltas from
/// it and the feed goes on listing it. What the folder already holds is kept.
/// </summary>
internal static class PreviousRelease
{
    /// <summary>The feed folder of a release folder: where its packages and "releases.RID.json" are.</summary>
    public static string Feed(string release) => Path.Combine(release, "shell");

    /// <summary>Copies the feeds and packages of <paramref name="previous"/> (a release folder or its feed folder) into <paramref name="feed"/>.</summary>
    public static void CopyInto(string previous, string feed)
    {
        var source = Directory.Exists(Feed(previous)) ? Feed(previous) : previous;
        if (Path.GetFullPath(source) == Path.GetFullPath(feed)) return;
        var files = Directory.GetFiles(source, "releases.*.json").Concat(Directory.GetFiles(source, "*.nupkg")).ToList();
        if (files.Count == 0) throw new FileNotFoundException($"{previous} holds no earlier release (no releases.RID.json with its packages, in it or in its shell/ folder).");
        Directory.CreateDirectory(feed);
        foreach (var file in files)
        {
            var target = Path.Combine(feed, Path.GetFileName(file));
            if (!File.Exists(target)) File.Copy(file, target);
        }
    }
}
