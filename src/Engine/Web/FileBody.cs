namespace Engine.Web;

/// <summary>The file a request's body is streamed into.</summary>
internal sealed class FileBody(string path, bool removeOnAbort)
{
    private const int BufferSize = 81920;

    public string Path { get; } = path;

    /// <summary>
    /// Creates the file (and its missing directories), replacing one of that name; or, to continue a body,
    /// opens it after its first <paramref name="kept"/> bytes, dropping any beyond them.
    /// </summary>
    public FileStream Open(long kept = 0)
    {
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        if (kept == 0) return new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
        var file = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
        file.SetLength(kept);
        file.Position = kept;
        return file;
    }

    /// <summary>Whether the file exists and holds at least <paramref name="bytes"/> bytes.</summary>
    public bool Holds(long bytes)
    {
        var file = new FileInfo(Path);
        return file.Exists && file.Length >= bytes;
    }

    /// <summary>Removes what was written of a body that did not arrive whole.</summary>
    public void Discard(bool aborted)
    {
        if (aborted && !removeOnAbort) return;
        try
        {
            File.Delete(Path);
        }
        catch (IOException)
        {
            // Deleting is best effort; the request already reports its failure.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
