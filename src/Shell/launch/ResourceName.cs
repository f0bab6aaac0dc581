using System.Text;
using Zandrel.Launch.Cache;
using Zandrel.Launch.Manifest;

/// <summary>
/// The rules for the name of a resource file: the path that is fetched below the download root and
/// written below the cache directory. The launch code refuses a manifest entry whose name breaks
/// them, and the packer refuses to publish such a name, so every published file can be fetched, and
/// written on every system a game ships to. A leading or inner "." component names the same file as
/// the name without it (<see cref="Normalize"/>).
/// </summary>
public static class ResourceName
{
    /// <summary>The longest name, in UTF-8 bytes.</summary>
    public const int MaxBytes = 1024;

    /// <summary>The files the shell keeps in the cache directory beside the resources; no resource may take their names.</summary>
    private static readonly HashSet<string> ShellFiles = new(StringComparer.OrdinalIgnoreCase)
    {
        ResourceFiles.Manifest,
        ResourceFiles.Manifest + LocalManifestFile.TemporarySuffix,
        ResourceFiles.CacheIndex,
        ResourceFiles.CacheIndex + LocalManifestFile.TemporarySuffix,
        ResourceFiles.Release,
        ResourceFiles.Release + LocalManifestFile.TemporarySuffix,
        ResourceFiles.Archive,
    };

    /// <summary>Why <paramref name="name"/> cannot name a resource file, or null when it can.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "the name is empty";
        if (name.Length > MaxBytes || Encoding.UTF8.GetByteCount(name) > MaxBytes) return $"the name is longer than {MaxBytes:N0} bytes";
        foreach (var c in name)
        {
            if (char.IsControl(c)) return $"the name holds the control character U+{(int)c:X4}";
            // These change the address the name is fetched from: escapes, a query, a fragment, a separator.
            if (c is '%' or '?' or '#' or '\\') return $"the name holds '{c}', which changes the address it is fetched from";
            if (c == ':') return "the name holds ':', which ends the name part of a manifest entry";
        }
        if (name[0] == '/') return "the name is an absolute path";
        var parts = name.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0) return "the name has an empty component (\"//\" or a final \"/\")";
            // ".." is taken out of an address before it is sent, so the file fetched is not the file named;
            // a final "." leaves a name that is a directory.
            if (part == "..") return "the name has a \"..\" component";
            if (part == "." && i == parts.Length - 1) return "the name ends with a \".\" component";
            if (part != "." && WindowsNames.Problem(part) is { } windows) return windows;
        }
        var normal = Normalize(name);
        if (ShellFiles.Contains(normal)) return $"\"{normal}\" is a file the shell keeps in the cache directory";
        return null;
    }

    /// <summary>
    /// <paramref name="name"/> without its "." components ("./game.dat" and "ui/./atlas.ab" are "game.dat"
    /// and "ui/atlas.ab"): the name it is fetched, written and compared by. Other names come back as they are.
    /// </summary>
    internal static string Normalize(string name)
    {
        if (!name.StartsWith("./", StringComparison.Ordinal) && !name.Contains("/./", StringComparison.Ordinal)) return name;
        return string.Join('/', name.Split('/').Where(part => part != "."));
    }

    /// <summary>
    /// Why the address <paramref name="downloadRoot"/> + <paramref name="name"/> would fetch something
    /// other than a file below the download root once normalised, or null when it fetches the name.
    /// </summary>
    public static string? AddressProblem(string downloadRoot, string name)
    {
        if (Problem(name) is { } problem) return problem;
        if (!Uri.TryCreate(downloadRoot, UriKind.Absolute, out var root) || !Uri.TryCreate(downloadRoot + Normalize(name), UriKind.Absolute, out var address))
        {
            return "the name makes no valid address";
        }
        var inside = address.Scheme == root.Scheme && address.Authority == root.Authority && address.Query.Length == 0 && address.Fragment.Length == 0
            && address.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal) && address.AbsolutePath.Length > root.AbsolutePath.Length;
        return inside ? null : $"the name is fetched as {address.AbsoluteUri}, outside the download root";
    }
}
