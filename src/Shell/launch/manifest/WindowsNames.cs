namespace Zandrel.Launch.Manifest;

/// <summary>
/// The path components Windows does not store as written: device names ("CON", "aux.txt", "COM1"),
/// with or without an extension, and names that end with a dot or a space, which it trims away.
/// </summary>
internal static class WindowsNames
{
    private static readonly HashSet<string> Devices = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>Why Windows would not store the component <paramref name="part"/> as written, or null when it would.</summary>
    public static string? Problem(string part)
    {
        if (part[^1] is '.' or ' ') return $"the component \"{part}\" ends with '{part[^1]}', which Windows drops";
        var dot = part.IndexOf('.', StringComparison.Ordinal);
        var stem = (dot < 0 ? part : part[..dot]).TrimEnd(' ');
        return Devices.Contains(stem) ? $"the component \"{part}\" is the Windows device name {stem.ToUpperInvariant()}" : null;
    }
}
