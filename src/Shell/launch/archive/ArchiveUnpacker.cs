using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.ExceptionServices;
using System.Text;
using Engine.App;
using Engine.Storage;
using Microsoft.Win32.SafeHandles;
using Zandrel.Launch.Cache;
using Zandrel.Launch.Manifest;

namespace Zandrel.Launch.Archive;

/// <summary>
/// Unpacks a zip archive below a directory: entries in parallel on up to four workers from one
/// file handle, directories made once, every entry's CRC-32 checked as it is written. A top-level
/// manifest is written last, after the other files are on disk, and lists only files that arrived.
/// </summary>
internal static class ArchiveUnpacker
{
    private const int CopyBufferSize = 128 * 1024;

    // Creating files in one file system contends in the kernel: past four writers the unpack gets no
    // faster and takes far more CPU.
    private const int MaxWorkers = 4;

    private const ushort Stored = 0;
    private const ushort Deflated = 8;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Unpacks every entry of <paramref name="zipPath"/> below <paramref name="outPath"/>, replacing files of
    /// the same name; entries whose path would leave <paramref name="outPath"/> are refused with an error line.
    /// On any failure the files this call wrote are removed again, so the cache keeps nothing of the archive.
    /// </summary>
    /// <exception cref="InvalidDataException">The archive is damaged (a CRC-32 that does not match, an entry larger than it declares, overlapping entries included), holds a name twice or uses a method the unpacker does not read.</exception>
    /// <exception cref="CacheFullException">The archive's declared sizes, or the bytes written so far, would cut into the disk's reserve (<see cref="DiskReserve"/>).</exception>
    public static void Unpack(string zipPath, string outPath, string manifestName)
    {
        using var archive = File.OpenHandle(zipPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var plan = Plan(ZipCentralDirectory.Read(archive), outPath, manifestName);
        var space = new UnpackSpace(outPath);
        CacheFullException.ThrowIfShort(outPath, plan.DeclaredBytes, space.Reserve);
        foreach (var directory in plan.Directories)
        {
            // Creating a directory follows a link in its way; the cache's own links are removed first.
            if (!CacheLinks.Remove(outPath, directory)) throw new IOException($"A link on the way to {directory} cannot be removed.");
            Directory.CreateDirectory(directory);
        }
        var started = new bool[plan.Files.Count];
        try
        {
            WriteAll(archive, plan.Files, started, space, flushAhead: plan.Manifest is not null);
        }
        catch
        {
            RemoveStarted(plan.Files, started);
            throw;
        }
        if (plan.Manifest is not { } manifest) return;
        DiskFlush.Files(plan.Files.Select(f => f.Target).ToList());
        WriteManifest(archive, manifest, plan.Files.Select(f => ResourceName.Normalize(f.Entry.FullName)).ToHashSet(StringComparer.Ordinal));
    }

    private static UnpackPlan Plan(List<ZipEntryRecord> entries, string outPath, string manifestName)
    {
        var plan = new UnpackPlan();
        var targets = new HashSet<string>(PathComparers.Platform);
        var directories = new HashSet<string>(PathComparers.Platform);
        foreach (var entry in entries)
        {
            if (!CacheRelativePath.TryResolve(outPath, entry.FullName, out var target))
            {
                Log.Error($"Refused the archive entry \"{entry.FullName}\": its path leaves {outPath}.");
                continue;
            }
            var directory = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(directory)) directories.Add(directory);
            if (entry.IsDirectory) continue;
            if (!targets.Add(Path.GetFullPath(target)))
            {
                throw new InvalidDataException($"The archive holds \"{entry.FullName}\" twice; which copy is right cannot be told, so none is unpacked.");
            }
            plan.DeclaredBytes += entry.Length;
            if (entry.FullName == manifestName) plan.Manifest = (entry, target);
            else plan.Files.Add((entry, target));
        }
        if (ManifestPathConflict.Find(plan.Files.Select(f => ResourceName.Normalize(f.Entry.FullName))) is { } conflict)
        {
            throw new InvalidDataException($"The archive holds {conflict}; it cannot be laid out, so none of it is unpacked.");
        }
        // Parents first; creating a directory creates its missing parents anyway, so each path is made once.
        plan.Directories.AddRange(directories.Order(StringComparer.Ordinal));
        return plan;
    }

    // With a manifest to follow, the worker that writes the middle file writes the first half to disk
    // while the others go on, so the flush before the manifest waits for about half of the files.
    private static void WriteAll(SafeFileHandle archive, List<(ZipEntryRecord Entry, string Target)> files, bool[] started, UnpackSpace space, bool flushAhead)
    {
        if (files.Count == 0) return;
        var archiveLength = RandomAccess.GetLength(archive);
        Exception? failure = null;
        var next = -1;
        var written = 0;
        var workers = Math.Min(files.Count, Math.Min(MaxWorkers, Environment.ProcessorCount));
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, _ =>
        {
            var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
            try
            {
                int i;
                while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < files.Count)
                {
                    var (entry, target) = files[i];
                    started[i] = true;
                    Write(archive, archiveLength, entry, target, buffer, space);
                    if (flushAhead && Interlocked.Increment(ref written) == files.Count / 2) DiskFlush.Ahead(target);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        });
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>
    /// Writes the entry to a new file at <paramref name="target"/>; what was there before, a link included,
    /// is removed first, so nothing is written through a link. A damaged entry's file is removed.
    /// </summary>
    private static void Write(SafeFileHandle archive, long archiveLength, ZipEntryRecord entry, string target, byte[] buffer, UnpackSpace space)
    {
        using var output = CreateNew(target);
        try
        {
            Copy(archive, archiveLength, entry, buffer, space, (bytes, at) => RandomAccess.Write(output, bytes.Span, at));
        }
        catch
        {
            output.Dispose();
            File.Delete(target);
            throw;
        }
    }

    /// <summary>
    /// Creates the file, which must be new: creating a new file never follows a link. In a fresh cache that
    /// is one call; a file or link already in the way is removed and the file created again.
    /// </summary>
    private static SafeFileHandle CreateNew(string target)
    {
        try
        {
            return File.OpenHandle(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (new FileInfo(target).LinkTarget is not null || !Directory.Exists(target))
        {
            File.Delete(target);
            return File.OpenHandle(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>
    /// Inflates the entry, never past the size it declares, handing each piece to <paramref name="write"/>
    /// with its offset, and checks its CRC-32.
    /// </summary>
    private static void Copy(SafeFileHandle archive, long archiveLength, ZipEntryRecord entry, byte[] buffer, UnpackSpace? space, Action<ReadOnlyMemory<byte>, long> write)
    {
        using var input = Open(archive, archiveLength, entry);
        var crc = new Crc32();
        long written = 0;
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (read > entry.Length - written)
            {
                throw new InvalidDataException($"The archive entry \"{entry.FullName}\" is damaged: it inflates to more than the {entry.Length:N0} bytes it declares.");
            }
            space?.Writing(read);
            crc.Append(buffer.AsSpan(0, read));
            write(buffer.AsMemory(0, read), written);
            written += read;
        }
        if (crc.GetCurrentHashAsUInt32() != entry.Crc32) throw new InvalidDataException($"The archive entry \"{entry.FullName}\" is damaged: its CRC-32 does not match.");
    }

    private static void RemoveStarted(List<(ZipEntryRecord Entry, string Target)> files, bool[] started)
    {
        for (var i = 0; i < files.Count; i++)
        {
            if (!started[i]) continue;
            try
            {
                File.Delete(files[i].Target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot remove {files[i].Target}, unpacked from a damaged archive: {e.Message}");
            }
        }
    }

    private static Stream Open(SafeFileHandle archive, long archiveLength, ZipEntryRecord entry)
    {
        if (entry.IsEncrypted) throw new InvalidDataException($"The archive entry \"{entry.FullName}\" is encrypted, which the unpacker does not read.");
        var start = entry.DataOffset;
        if (entry.CompressedLength > archiveLength - start) throw new InvalidDataException($"The archive is damaged: the data of \"{entry.FullName}\" lies outside the file.");
        var stored = new FileRangeStream(archive, start, entry.CompressedLength);
        return entry.Method switch
        {
            Stored => stored,
            Deflated => new DeflateStream(stored, CompressionMode.Decompress),
            _ => throw new InvalidDataException($"The archive entry \"{entry.FullName}\" uses compression method {entry.Method}, which the unpacker does not read."),
        };
    }

    /// <summary>Writes the archive's manifest, its file list cut to the files that arrived; a text that is no manifest is written as it is.</summary>
    private static void WriteManifest(SafeFileHandle archive, (ZipEntryRecord Entry, string Target) manifest, HashSet<string> delivered)
    {
        using var bytes = new MemoryStream();
        var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        try
        {
            Copy(archive, RandomAccess.GetLength(archive), manifest.Entry, buffer, space: null, (piece, _) => bytes.Write(piece.Span));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        var content = bytes.ToArray();
        if (ResInfo.FromJson(Utf8.GetString(content).Trim()) is { } info)
        {
            var listed = info.filelist.Count;
            info.filelist = info.filelist.Where(entry => delivered.Contains(ResourceName.Normalize(ManifestEntry.Parse(entry).Name))).ToList();
            if (info.filelist.Count != listed)
            {
                Log.Warning($"The archive's \"{manifest.Entry.FullName}\" lists {listed - info.filelist.Count} files the archive does not hold; they are left out, so they are fetched.");
                info.filecount = info.filelist.Count;
                content = Utf8.GetBytes(info.ToJson() + "\n");
            }
        }
        LocalManifestFile.Write(manifest.Target, content);
    }
}
