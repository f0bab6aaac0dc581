/*
 * Turns the end of a zip file into a checked list of entries, each with the absolute position of
 * its stored bytes. Read has FindDirectory locate the central directory, loads it whole into
 * memory and walks its headers. Only then does it visit each local header for DataOffset, which
 * ZipOverlap.Refuse needs, so that check runs last. Nothing is kept between calls, and each read
 * names its own file position. Structural damage ends in the exception Damaged builds.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zandrel.Launch.Archive;

/// <summary>
/// Reads a zip archive's central directory (zip64 included) into entry records, so the entries can
/// be unpacked in parallel from one file handle by positional reads.
/// </summary>
internal static class ZipCentralDirectory
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint EntrySignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const int EndLength = 22;
    private const int Zip64LocatorLength = 20;
    private const int Zip64EndLength = 56;
    private const int EntryHeaderLength = 46;
    private const int LocalHeaderLength = 30;
    private const int MaxCommentLength = ushort.MaxValue;
    private const ushort Zip64ExtraTag = 0x0001;

    /// <summary>The entries in central directory order.</summary>
    /// <exception cref="InvalidDataException">The file is no zip archive, or its directory is damaged.</exception>
    public static List<ZipEntryRecord> Read(SafeFileHandle file)
    {
        var fileLength = RandomAccess.GetLength(file);
        var (count, offset, length) = FindDirectory(file, fileLength);
        // Compared as unsigned values and by subtraction, so no value a zip64 record holds can overflow.
        if (offset > (ulong)fileLength || length > (ulong)fileLength - offset) throw Damaged("its central directory lies outside the file");
        // Must precede the allocation and the int casts below, which rely on the length fitting an
        // array.
        if (length > (ulong)Array.MaxLength) throw Damaged($"its central directory of {length:N0} bytes is larger than any the unpacker reads");
        var directory = new byte[length];
        ReadExactly(file, directory, (long)offset);

        // The declared count can be any 64-bit number, so the capacity is capped by what the bytes
        // can hold: 460 bytes give room for at most 10 headers of 46.
        var entries = new List<ZipEntryRecord>((int)Math.Min(count, length / EntryHeaderLength));
        var at = 0;
        // Stops quietly at the first bytes that are no entry header; the count check after the
        // loop decides whether that was too early.
        while (at + EntryHeaderLength <= directory.Length && BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(at)) == EntrySignature)
        {
            var header = directory.AsSpan(at);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[30..]);
            var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(header[32..]);
            // The three variable fields follow the fixed 46 bytes: a name of 8 and an extra field
            // of 20 without a comment put the next header 74 bytes on.
            var next = at + EntryHeaderLength + nameLength + extraLength + commentLength;
            if (next > directory.Length) throw Damaged("an entry of its central directory is cut off");
            var name = Encoding.UTF8.GetString(header.Slice(EntryHeaderLength, nameLength));
            // Widened to long so that a 64-bit value from the zip64 extra field can replace the
            // 32-bit one.
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            long uncompressed = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            long local = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
            ReadZip64Extra(header.Slice(EntryHeaderLength + nameLength, extraLength), ref uncompressed, ref compressed, ref local);
            // Runs after the zip64 values are in, since one of 2^63 or more arrives here as a
            // negative number. The uncompressed size has no upper bound, as it may rightly exceed
            // the file's length.
            if (uncompressed < 0 || compressed < 0 || compressed > fileLength || local < 0 || local >= fileLength)
            {
                throw Damaged($"the sizes or the offset of \"{name}\" lie outside the file");
            }
            entries.Add(new ZipEntryRecord(
                name,
                Flags: BinaryPrimitives.ReadUInt16LittleEndian(header[8..]),
                Method: BinaryPrimitives.ReadUInt16LittleEndian(header[10..]),
                Crc32: BinaryPrimitives.ReadUInt32LittleEndian(header[16..]),
                CompressedLength: compressed,
                Length: uncompressed,
                LocalHeaderOffset: local));
            at = next;
        }
        if ((ulong)entries.Count != count) throw Damaged($"its central directory lists {entries.Count} of {count} entries");
        for (var i = 0; i < entries.Count; i++) entries[i] = entries[i] with { DataOffset = DataOffset(file, entries[i]) };
        ZipOverlap.Refuse(entries, (long)offset);
        return entries;
    }

    /// <summary>Where the entry's stored bytes begin: after its local header, whose name and extra field lengths may differ from the directory's.</summary>
    private static long DataOffset(SafeFileHandle file, ZipEntryRecord entry)
    {
        Span<byte> header = stackalloc byte[LocalHeaderLength];
        // A short read counts as a missing header too.
        if (RandomAccess.Read(file, header, entry.LocalHeaderOffset) != LocalHeaderLength
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalSignature)
        {
            throw Damaged($"the local header of \"{entry.FullName}\" is missing");
        }
        // For a local header at 100 with a name of 8 and an extra field of 4, the data begins at
        // 100 + 30 + 8 + 4 = 142. The result is not bounded here; ZipOverlap.Refuse checks where
        // the data ends.
        return entry.LocalHeaderOffset + LocalHeaderLength
            + BinaryPrimitives.ReadUInt16LittleEndian(header[26..])
            + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
    }

    /// <summary>
    /// Returns the values as the archive states them; Read checks them before use.
    /// </summary>
    private static (ulong Count, ulong Offset, ulong Length) FindDirectory(SafeFileHandle file, long fileLength)
    {
        // The end record may be followed by a comment of up to 65,535 bytes and preceded by the
        // zip64 locator, so at most 65,577 bytes are read.
        var tailLength = (int)Math.Min(fileLength, EndLength + MaxCommentLength + Zip64LocatorLength);
        var tail = new byte[tailLength];
        var tailStart = fileLength - tailLength;
        ReadExactly(file, tail, tailStart);
        // Searches backwards, so the signature nearest the end of the file wins. A file under 22
        // bytes starts below zero and falls through to the exception.
        for (var at = tailLength - EndLength; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at)) != EndSignature) continue;
            var end = tail.AsSpan(at);
            ulong count = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
            ulong length = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
            ulong offset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
            var locator = at - Zip64LocatorLength;
            if (locator >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(locator)) == Zip64LocatorSignature)
            {
                var zip64 = new byte[Zip64EndLength];
                var zip64Offset = BinaryPrimitives.ReadUInt64LittleEndian(tail.AsSpan(locator + 8));
                // The length is tested first because the subtraction would otherwise go negative
                // and turn into a huge unsigned limit.
                if (fileLength < Zip64EndLength || zip64Offset > (ulong)(fileLength - Zip64EndLength)) throw Damaged("its zip64 end record lies outside the file");
                ReadExactly(file, zip64, (long)zip64Offset);
                if (BinaryPrimitives.ReadUInt32LittleEndian(zip64) != Zip64EndSignature) throw Damaged("its zip64 end record is missing");
                // Once a locator is found, all three values come from the zip64 record, whatever
                // the end record held.
                count = BinaryPrimitives.ReadUInt64LittleEndian(zip64.AsSpan(32));
                length = BinaryPrimitives.ReadUInt64LittleEndian(zip64.AsSpan(40));
                offset = BinaryPrimitives.ReadUInt64LittleEndian(zip64.AsSpan(48));
            }
            return (count, offset, length);
        }
        throw Damaged("it has no end of central directory record");
    }

    // The zip64 extra field holds, in this order, only those values whose 32-bit field is all ones.
    private static void ReadZip64Extra(ReadOnlySpan<byte> extra, ref long uncompressed, ref long compressed, ref long local)
    {
        while (extra.Length >= 4)
        {
            var tag = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            var size = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            // A block that claims more bytes than remain ends the walk and leaves the 32-bit
            // values standing.
            if (4 + size > extra.Length) return;
            if (tag == Zip64ExtraTag)
            {
                var field = extra.Slice(4, size);
                // With only the size and the offset at all ones, the first 8 bytes are the
                // uncompressed size and the next 8 the offset; changing this order would mix them
                // up.
                if (uncompressed == uint.MaxValue && TryTake(ref field, out var u)) uncompressed = u;
                if (compressed == uint.MaxValue && TryTake(ref field, out var c)) compressed = c;
                if (local == uint.MaxValue && TryTake(ref field, out var l)) local = l;
                return;
            }
            extra = extra[(4 + size)..];
        }
    }

    /// <summary>
    /// Advances the field only on success, so the next call reads the following value.
    /// </summary>
    private static bool TryTake(ref ReadOnlySpan<byte> field, out long value)
    {
        value = 0;
        if (field.Length < 8) return false;
        value = (long)BinaryPrimitives.ReadUInt64LittleEndian(field);
        field = field[8..];
        return true;
    }

    /// <summary>
    /// One positional read may return fewer bytes than asked, so it repeats until the buffer is
    /// full; zero bytes mean the end of the file. An empty buffer reads nothing.
    /// </summary>
    private static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            var read = RandomAccess.Read(file, buffer, offset);
            if (read == 0) throw Damaged("it ends early");
            buffer = buffer[read..];
            offset += read;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and the
    /// compiler sees the path end there. ZipOverlap uses it too.
    /// </summary>
    internal static InvalidDataException Damaged(string reason) => new($"The archive is damaged: {reason}.");
}
