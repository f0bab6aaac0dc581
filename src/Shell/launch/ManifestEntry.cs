using System.Buffers;
using System.Runtime.CompilerServices;

/// <summary>
/// A manifest file entry "path:suffix": the path relative to the download root and the cache
/// directory, and a suffix that changes with the file. The packer writes the file's MD5 as the
/// suffix; a suffix of another form (a version number, a time) is no digest.
/// </summary>
public readonly record struct ManifestEntry(string Name, string Suffix)
{
    private const int Md5HexLength = 32;

    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789ABCDEFabcdef");

    /// <summary>Splits an entry at its first ":"; an entry without one is all name.</summary>
    // Runs once per cached file within the launch's first second, before tiering would optimize it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ManifestEntry Parse(string entry)
    {
        var colon = entry.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? new ManifestEntry(entry, "") : new ManifestEntry(entry[..colon], entry[(colon + 1)..]);
    }

    /// <summary>The entry text with its name normalised (<see cref="ResourceName.Normalize"/>): "./a.bin:1" is "a.bin:1".</summary>
    internal static string Normalize(string entry)
    {
        var parsed = Parse(entry);
        var name = ResourceName.Normalize(parsed.Name);
        return ReferenceEquals(name, parsed.Name) ? entry : entry.IndexOf(':', StringComparison.Ordinal) < 0 ? name : name + ":" + parsed.Suffix;
    }

    /// <summary>The entry the packer writes: the name and the lowercase hexadecimal MD5 of the file.</summary>
    public static ManifestEntry ForFile(string name, ReadOnlySpan<byte> md5) => new(name, Convert.ToHexStringLower(md5));

    /// <summary>The MD5 the suffix names when it is 32 hexadecimal digits (either case); null for any other suffix.</summary>
    public byte[]? Md5 => HasMd5 ? Convert.FromHexString(Suffix) : null;

    /// <summary>Whether the suffix is an MD5 (<see cref="Md5"/>), told without decoding it.</summary>
    internal bool HasMd5 => Suffix.Length == Md5HexLength && !Suffix.AsSpan().ContainsAnyExcept(HexDigits);

    /// <summary>The entry text as the packer writes it: the name, ":" and the suffix.</summary>
    public string Text => Name + ":" + Suffix;
}
