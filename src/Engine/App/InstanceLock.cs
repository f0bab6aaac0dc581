using Engine.Storage;

namespace Engine.App;

/// <summary>
/// Keeps one running copy of the app per persistent data directory: the first launch holds an
/// exclusive lock on a file there for as long as it runs, and the system lets the lock go when the
/// process ends, however it ends. Whatever else stands at the lock file's path (a directory, a
/// FIFO, a link, a file that cannot be opened) is moved aside, with a warning line, and the lock
/// file made anew.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file's name inside the directory.</summary>
    public const string FileName = "player.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (created if missing); null while another process
    /// holds it. Throws an <see cref="IOException"/> that says why when no lock file can be made there.
    /// </summary>
    public static InstanceLock? TryAcquire(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        if (OwnedFile.ClearWay(path) is { } moved) Log.Warning(moved);
        try
        {
            return Open(path);
        }
        catch (UnauthorizedAccessException e)
        {
            // A lock file that cannot be opened is no one's lock: this launch makes its own.
            Log.Warning(OwnedFile.SetAsideUnopenable(path, e.Message, "a new file takes its place"));
            try
            {
                return Open(path);
            }
            catch (UnauthorizedAccessException again)
            {
                throw new IOException($"No lock file can be made in {directory}: {again.Message}", again);
            }
        }
    }

    /// <summary>Lets the lock go.</summary>
    public void Dispose() => file.Dispose();

    private static InstanceLock? Open(string path)
    {
        FileStream file;
        try
        {
            // An unshared open is an exclusive lock: a lock file region on Windows, flock on Unix.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (FileSystemEntry.KindOf(path) == EntryKind.RegularFile)
        {
            return null;
        }
        file.SetLength(0);
        file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        file.Flush();
        return new InstanceLock(file);
    }
}
