namespace Zandrel.Launch.Manifest;

/// <summary>Compares the local manifest's file entries with the remote ones in one pass over each list.</summary>
internal static class ManifestComparison
{
    /// <summary>
    /// For each local entry in order, takes the first remaining equal remote entry and appends the
    /// entry to <paramref name="current"/>; returns the remote entries left, in remote order. The result
    /// equals removing each match from the remote list one by one, without its quadratic cost.
    /// </summary>
    public static List<string> TakeCurrent(IEnumerable<string> local, List<string> remote, List<string> current)
    {
        var available = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in remote) available[entry] = available.GetValueOrDefault(entry) + 1;

        // How many of the first occurrences of each entry the local list claimed.
        var claimed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in local)
        {
            if (available.GetValueOrDefault(entry) == claimed.GetValueOrDefault(entry)) continue;
            claimed[entry] = claimed.GetValueOrDefault(entry) + 1;
            current.Add(entry);
        }

        var left = new List<string>(remote.Count);
        foreach (var entry in remote)
        {
            var skip = claimed.GetValueOrDefault(entry);
            if (skip > 0) claimed[entry] = skip - 1;
            else left.Add(entry);
        }
        return left;
    }
}
