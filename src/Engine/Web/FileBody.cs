namespace Engine.Web;

/// <summary>The file a request's body is streamed into.</summary>
internal sealed class FileBody(string path, bool removeOnAbort)
{
    private const int BufferSize = 81920;

    public string Path { get; } = path;

    /// <summary>Creates the file (and its missing directories), replacing one of that name.</summary>
    public FileStream Open()
    {
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        return new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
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
