using Engine.Storage;

namespace ResourceServer;

/// <summary>
/// Maps a request path to a file under the download root: only a regular file is served, reached
/// through real directories. Links, FIFOs, sockets, devices, directories and a trailing slash are not.
/// </summary>
internal static class ServedPath
{
    /// <summary>The names along <paramref name="requestPath"/> below the root, or null for a path that can name no served file.</summary>
    public static string[]? Segments(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/' || requestPath[^1] == '/') return null;
        var segments = requestPath[1..].Split('/');
        return segments.Any(IsRefused) ? null : segments;
    }

    /// <summary>The full path of the file that <paramref name="segments"/> name under <paramref name="root"/>, checked by name (where no handle can be checked), or null.</summary>
    public static string? Resolve(string root, string[] segments)
    {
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
