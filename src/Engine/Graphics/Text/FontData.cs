using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Engine.Graphics.Text;

/// <summary>
/// The bytes of a font file at a fixed address, as the rasteriser reads them: a pinned copy, a
/// mapped file (only the pages glyph lookups touch become resident, and they stay file-backed), or
/// memory that lives as long as the process (an assembly's embedded resource).
/// </summary>
internal sealed unsafe class FontData
{
    // Whatever owns the memory: kept alive as long as the font reads from it.
    private readonly object? owner;

    private FontData(byte* pointer, int length, object? owner)
    {
        Pointer = pointer;
        Length = length;
        this.owner = owner;
    }

    public byte* Pointer { get; }

    public int Length { get; }

    /// <summary>
    /// Whether the table directory and every table it lists lie inside the bytes: the rasteriser
    /// follows those offsets unchecked, and past the end of a mapped file there is no memory.
    /// </summary>
    public bool TablesFit()
    {
        const int header = 12, record = 16;
        var bytes = new ReadOnlySpan<byte>(Pointer, Length);
        if (bytes.Length < header) return false;
        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (header + (long)count * record > bytes.Length) return false;
        for (var i = 0; i < count; i++)
        {
            var entry = bytes.Slice(header + i * record, record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((long)offset + length > bytes.Length) return false;
        }
        return true;
    }

    /// <summary>A pinned copy of <paramref name="bytes"/>, so later changes to the array leave the font alone.</summary>
    public static FontData Copy(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) throw new InvalidDataException("The data is not a TrueType font.");
        var copy = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(copy);
        return new FontData((byte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref copy[0]), copy.Length, copy);
    }

    /// <summary>Maps a font file read-only.</summary>
    public static FontData Map(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length == 0) throw new InvalidDataException($"The font file \"{path}\" is empty.");
        if (file.Length > int.MaxValue) throw new InvalidDataException($"The font file \"{path}\" is larger than 2 GiB.");
        using var mapping = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        // The view outlives the mapping object and the file stream; its handle unmaps it once the font is collected.
        var view = mapping.CreateViewAccessor(0, file.Length, MemoryMappedFileAccess.Read);
        var start = (byte*)view.SafeMemoryMappedViewHandle.DangerousGetHandle() + view.PointerOffset;
        return new FontData(start, (int)file.Length, view);
    }

    /// <summary>An embedded resource read in place: the loaded assembly's image holds it for the process's lifetime.</summary>
    public static FontData Resource(UnmanagedMemoryStream resource) => new(resource.PositionPointer, checked((int)(resource.Length - resource.Position)), resource);
}
