namespace Zandrel.Launch.Manifest;

/// <summary>Writes a local manifest so it is never left torn: a temporary file, flushed to disk, moved over the old one.</summary>
internal static class LocalManifestFile
{
    /// <summary>What the temporary file's name adds to the file's.</summary>
    public const string TemporarySuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var temporary = path + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
