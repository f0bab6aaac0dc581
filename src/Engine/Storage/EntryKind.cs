namespace Engine.Storage;

/// <summary>What a path names, a final symbolic link not followed.</summary>
internal enum EntryKind
{
    Missing,
    RegularFile,
    Directory,
    SymbolicLink,

    /// <summary>A FIFO, a socket or a device.</summary>
    Special,
}
