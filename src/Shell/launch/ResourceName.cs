using System.Text;

/// <summary>
/// The rules for the name of a resource file: the path that is fetched below the download root and
/// written below the cache directory. The launch code refuses a manifest entry whose name breaks
/// them, and the packer refuses to publish such a name, so every published file can be fetched.
/// </summary>
public static class ResourceName
{
    /// <summary>The longest name, in UTF-8 bytes.</summary>
    public const int MaxBytes = 1024;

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
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0) return "the name has an empty component (\"//\" or a final \"/\")";
            // "." and ".." are taken out of an address before it is sent, so the file fetched is not the file named.
            if (part is "." or "..") return $"the name has a \"{part}\" component";
        }
        return null;
    }

    /// <summary>
    /// Why the address <paramref name="downloadRoot"/> + <paramref name="name"/> would fetch something
    /// other than a file below the download root once normalised, or null when it fetches the name.
    /// </summary>
    public static string? AddressProblem(string downloadRoot, string name)
    {
        if (Problem(name) is { } problem) return problem;
        if (!Uri.TryCreate(downloadRoot, UriKind.Absolute, out var root) || !Uri.TryCreate(downloadRoot + name, UriKind.Absolute, out var address))
        {
            return "the name makes no valid address";
        }
        var inside = address.Scheme == root.Scheme && address.Authority == root.Authority && address.Query.Length == 0 && address.Fragment.Length == 0
            && address.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal) && address.AbsolutePath.Length > root.AbsolutePath.Length;
        return inside ? null : $"the name is fetched as {address.AbsoluteUri}, outside the download root";
    }
}
