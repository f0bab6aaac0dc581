using System.Globalization;

namespace Engine.Storage;

/// <summary>
/// Makes way for a file the app owns in its data directory: whatever stands at its path and is not a
/// regular file (a directory, a FIFO, a socket, a device, a symbolic link, never followed) is moved
/// aside as "&lt;name&gt;.&lt;label&gt;-&lt;time&gt;", kept for a look at what happened, so the app can make its own.
/// </summary>
internal static class OwnedFile
{
    /// <summary>
    /// Moves aside what stands at <paramref name="path"/> when it is not a regular file. Returns the
    /// line that says what was found and where it went, or null when the way was clear. Throws an
    /// <see cref="IOException"/> naming the path when the entry cannot be moved.
    /// </summary>
    public static string? ClearWay(string path)
    {
        var kind = FileSystemEntry.KindOf(path);
        if (kind is EntryKind.Missing or EntryKind.RegularFile) return null;
        var aside = MoveAside(path, "aside");
        return $"{Named(path)} was {Describe(kind)}; it was moved aside to {Path.GetFileName(aside)} and a new file takes its place.";
    }

    /// <summary>
    /// Moves aside a file at <paramref name="path"/> that cannot be opened for <paramref name="reason"/>.
    /// Returns the line that says so and where it went, ending with <paramref name="outcome"/>.
    /// </summary>
    public static string SetAsideUnopenable(string path, string reason, string outcome)
    {
        var aside = MoveAside(path, "aside");
        return $"{Named(path)} cannot be opened ({reason}); it was moved aside to {Path.GetFileName(aside)} and {outcome}.";
    }

    /// <summary>
    /// Renames the entry at <paramref name="path"/> (a link itself, not its target) to a free name
    /// "&lt;path&gt;.&lt;label&gt;-&lt;local time&gt;" and returns that name.
    /// </summary>
    public static string MoveAside(string path, string label)
    {
        var stamp = LocalStamp();
        var aside = $"{path}.{label}-{stamp}";
        for (var n = 2; FileSystemEntry.KindOf(aside) != EntryKind.Missing; n++) aside = $"{path}.{label}-{stamp}-{n}";
        try
        {
            FileSystemEntry.Rename(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} is in the way and cannot be moved aside ({e.Message}).", e);
        }
        return aside;
    }

    private static string Named(string path) => $"\"{Path.GetFileName(path)}\" in {Path.GetDirectoryName(path)}";

    private static string LocalStamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "a directory",
        EntryKind.SymbolicLink => "a symbolic link",
        _ => "a FIFO, socket or device",
    };
}
