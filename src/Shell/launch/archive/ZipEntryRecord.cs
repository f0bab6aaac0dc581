namespace Zandrel.Launch.Archive;

/// <summary>One entry of a zip archive's central directory: what the unpacker needs to find, inflate and check its bytes.</summary>
internal sealed record ZipEntryRecord(
    string FullName,
    ushort Flags,
    ushort Method,
    uint Crc32,
    long CompressedLength,
    long Length,
    long LocalHeaderOffset)
{
    /// <summary>Where the entry's stored bytes begin, read from its local header once the directory is read.</summary>
    public long DataOffset { get; init; }

    /// <summary>A directory entry: its name ends with a separator and it has no bytes of its own.</summary>
    public bool IsDirectory => FullName.Length > 0 && FullName[^1] is '/' or '\\';

    /// <summary>Whether the entry is encrypted (general purpose flag bit 0).</summary>
    public bool IsEncrypted => (Flags & 1) != 0;
}
