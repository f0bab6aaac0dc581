/*
 * Writes malformed or abusive zip files to a path, for feeding to code that has to survive them.
 * Each public method first lets ZipArchive produce a valid archive, so that local headers and data
 * are genuine, and then falsifies only the bookkeeping: a declared size, or the directory and end
 * records at the tail. Offsets into those records are the fixed little-endian positions of the zip
 * format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Robustness.Tests.Launch;

/// <summary>Archives a hostile packager would make: a deflate bomb, a zip64 end record with impossible bounds, entries sharing one local header.</summary>
internal static class HostileZip
{
    /// <summary>
    /// Length of an end record without an archive comment. ZipArchive is given no comment here, so
    /// the record is exactly the last 22 bytes and can be found by counting back from the end.
    /// </summary>
    private const int EndLength = 22;

    /// <summary>One entry <paramref name="name"/> of <paramref name="inflatedBytes"/> zeros that declares <paramref name="declaredBytes"/>, beside the given small entries.</summary>
    public static void Bomb(string path, string name, long inflatedBytes, uint declaredBytes, params (string Name, string Content)[] others)
    {
        // The block form closes the archive before Declare runs, because ZipArchive writes the
        // central directory only on dispose.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (otherName, content) in others) Add(zip, otherName, content);
            using var stream = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
            var zeros = new byte[1 << 20];
            // Writes in blocks of 1 MiB to keep memory flat whatever the size: 2.5 MiB becomes two
            // full blocks and one of 524,288 bytes. Zero or less writes an empty entry.
            for (long left = inflatedBytes; left > 0; left -= zeros.Length) stream.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        ZipSizes.Declare(path, [name], declaredBytes);
    }

    /// <summary>An archive of one entry whose end records are replaced by a zip64 end record stating the given directory bounds.</summary>
    public static void Zip64End(string path, ulong count, ulong directoryLength, ulong directoryOffset)
    {
        var bytes = OneEntry("a.txt", "content");
        // The zip64 record starts where the old end record began, and the locator below has to
        // repeat this offset.
        var zip64At = bytes.Length - EndLength;
        using var file = File.Create(path);
        file.Write(bytes.AsSpan(0, zip64At));
        var zip64 = new byte[56];
        BinaryPrimitives.WriteUInt32LittleEndian(zip64, 0x06064b50);
        // The size field leaves out the signature and itself: 56 - 12 = 44.
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(4), 44);
        // The count is stored twice, for this disk and for the whole archive, and both agree so
        // that only the bounds are implausible.
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(24), count);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(32), count);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(40), directoryLength);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(48), directoryOffset);
        file.Write(zip64);
        var locator = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(locator, 0x07064b50);
        BinaryPrimitives.WriteUInt64LittleEndian(locator.AsSpan(8), (ulong)zip64At);
        BinaryPrimitives.WriteUInt32LittleEndian(locator.AsSpan(16), 1);
        file.Write(locator);
        var end = new byte[EndLength];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        // All-ones counts, length and offset tell a reader that the real values are in the zip64
        // record; ordinary values here would let it ignore that record.
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(8), ushort.MaxValue);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(10), ushort.MaxValue);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(12), uint.MaxValue);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(16), uint.MaxValue);
        file.Write(end);
    }

    /// <summary>An archive of one stored entry whose central directory lists it <paramref name="copies"/> times under the names "f0.bin", "f1.bin", ...</summary>
    public static void Overlapped(string path, int copies, string content)
    {
        var bytes = OneEntry("a.bin", content);
        var end = bytes.AsSpan(bytes.Length - EndLength);
        var directoryOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
        var header = bytes.AsSpan(directoryOffset);
        // A directory header is 46 fixed bytes, then name, extra field and comment, whose lengths
        // stand at 28, 30 and 32. The old name is skipped and the other two are kept as rest.
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        var rest = header.Slice(46 + nameLength, BinaryPrimitives.ReadUInt16LittleEndian(header[30..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[32..])).ToArray();
        // The fixed part includes the local header's offset, so repeating it makes all copies
        // point at the same data.
        var fixedPart = header[..46].ToArray();
        using var file = File.Create(path);
        file.Write(bytes, 0, directoryOffset);
        long directoryLength = 0;
        for (var i = 0; i < copies; i++)
        {
            var name = Encoding.UTF8.GetBytes($"f{i}.bin");
            // The name length changes with the number of digits: "f9.bin" takes 6 bytes, "f10.bin"
            // takes 7.
            BinaryPrimitives.WriteUInt16LittleEndian(fixedPart.AsSpan(28), (ushort)name.Length);
            file.Write(fixedPart);
            file.Write(name);
            file.Write(rest);
            directoryLength += fixedPart.Length + name.Length + rest.Length;
        }
        // The directory still starts at the same offset, so only counts and length are rewritten.
        // The counts are 16 bits wide, so copies must not exceed 65,535.
        var newEnd = end.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(newEnd.AsSpan(8), (ushort)copies);
        BinaryPrimitives.WriteUInt16LittleEndian(newEnd.AsSpan(10), (ushort)copies);
        BinaryPrimitives.WriteUInt32LittleEndian(newEnd.AsSpan(12), (uint)directoryLength);
        file.Write(newEnd);
    }

    private static byte[] OneEntry(string name, string content)
    {
        using var memory = new MemoryStream();
        // The archive must be disposed before ToArray, or the bytes would lack the directory and
        // end record that callers cut apart.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true)) Add(zip, name, content, CompressionLevel.NoCompression);
        return memory.ToArray();
    }

    private static void Add(ZipArchive zip, string name, string content, CompressionLevel level = CompressionLevel.Optimal)
    {
        // Closing the stream on return matters: an archive in create mode allows one open entry at
        // a time.
        using var stream = zip.CreateEntry(name, level).Open();
        stream.Write(Encoding.UTF8.GetBytes(content));
    }
}
