using System.Formats.Tar;
using System.IO.Compression;

namespace Release;

/// <summary>Archives a published folder: tar.gz keeps the Linux file modes, zip is what Windows and macOS open.</summary>
public static class ReleaseArchive
{
    /// <summary>Writes <paramref name="archive"/> holding <paramref name="folder"/> (as its top entry) with everything below it.</summary>
    public static void Write(string folder, string archive)
    {
        var partial = archive + ".part";
        File.Delete(partial);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var file = File.Create(partial);
            using var gzip = new GZipStream(file, CompressionLevel.Optimal);
            TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
        }
        else
        {
            // On Unix the entries keep their file modes, so the macOS executable stays executable.
            ZipFile.CreateFromDirectory(folder, partial, CompressionLevel.Optimal, includeBaseDirectory: true);
        }
        File.Move(partial, archive, overwrite: true);
    }
}
