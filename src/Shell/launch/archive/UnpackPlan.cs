namespace Zandrel.Launch.Archive;

/// <summary>What unpacking an archive will do: the directories to make, the files to write and the manifest to write last.</summary>
internal sealed class UnpackPlan
{
    /// <summary>Every directory the entries need, parents before children.</summary>
    public List<string> Directories { get; } = [];

    /// <summary>The file entries and their target paths, in archive order.</summary>
    public List<(ZipEntryRecord Entry, string Target)> Files { get; } = [];

    /// <summary>The top-level manifest entry, when the archive holds one.</summary>
    public (ZipEntryRecord Entry, string Target)? Manifest { get; set; }

    /// <summary>The sum of the uncompressed sizes the entries declare.</summary>
    public long DeclaredBytes { get; set; }
}
