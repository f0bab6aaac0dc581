namespace Engine.App;

/// <summary>
/// Keeps one running copy of the app per persistent data directory: the first launch holds an
/// exclusive lock on a file there for as long as it runs, and the system lets the lock go when the
/// process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file's name inside the directory.</summary>
    public const string FileName = "player.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream file) => this.file = file;

    /// <summary>Takes the lock of <paramref name="directory"/> (created if missing); null while another process holds it.</summary>
    public static InstanceLock? TryAcquire(string directory)
    {
        Directory.CreateDirectory(directory);
        try
        {
            // An unshared open is an exclusive lock: a lock file region on Windows, flock on Unix.
            var file = new FileStream(Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Lets the lock go.</summary>
    public void Dispose() => file.Dispose();
}
