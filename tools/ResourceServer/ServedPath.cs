namespace ResourceServer;

/// <summary>
/// Maps a request path to a file under the download root: only a regular file is served, reached
/// through real directories. Links, FIFOs, sockets, devices, directories and a trailing slash are not.
/// </summary>
internal static class ServedPath
{
    /// <summary>The full path of the file that <paramref name="requestPath"/> names under <paramref name="root"/>, or null.</summary>
    public static string? Resolve(string root, string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/' || requestPath[^1] == '/') return null;
        var segments = requestPath[1..].Split('/');
        if (segments.Any(IsRefused)) return null;
        var path = root;
        for (var i = 0; i < segments.Length; i++)
        {
            path = Path.Combine(path, segments[i]);
            var expected = i == segments.Length - 1 ? EntryKind.RegularFile : EntryKind.Directory;
            if (FileSystemEntry.KindOf(path) != expected) return null;
        }
        return path;
    }

    private static bool IsRefused(string segment) =>
        segment.Length == 0 || segment is "." or ".." || segment.AsSpan().IndexOfAny('\\', '\0', ':') >= 0;
}
