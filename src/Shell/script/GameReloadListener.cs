using System.Collections;
using System.Diagnostics;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Scene;

/// <summary>
/// Live reload for development builds: watches one encrypted script assembly file (written by the
/// demo's watch mode) and reloads the game from it whenever a new file is written there, whatever its
/// contents, then watches the old load context until it has been collected. A game entry that throws
/// is shown on <see cref="ReloadErrorPanel"/> and logged; every arrival's outcome is written in one line
/// to <see cref="OutcomeFile"/> for the writer. Sits on the script host's node; a shipped build never
/// creates it.
/// </summary>
public sealed class GameReloadListener : Behaviour
{
    /// <summary>The environment variable that names the watched file.</summary>
    public const string FileVariable = "ZANDREL_RELOAD_FILE";

    /// <summary>How long the old load context may take to be collected before a warning says what may hold it.</summary>
    public const float CollectionPatience = 10;

    private FileSystemWatcher? watcher;
    private string path = "";
    private (DateTime Written, long Length) handled;
    private int arrivals;

    /// <summary>The reloads carried out so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>The file, beside <paramref name="file"/>, where the outcome of its latest arrival is written.</summary>
    public static string OutcomeFile(string file) => file + ".outcome";

    /// <summary>Starts listening for new game code at <paramref name="file"/>.</summary>
    public static GameReloadListener Listen(string file)
    {
        var listener = ScriptHost.Instance.Node.AddComponent<GameReloadListener>();
        listener.Watch(Path.GetFullPath(file));
        return listener;
    }

    /// <summary>Stops watching the file.</summary>
    protected override void OnDestroy() => watcher?.Dispose();

    private void Watch(string file)
    {
        path = file;
        var folder = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(folder);
        if (File.Exists(file)) handled = Stamp();
        var context = Player.Current.MainThreadContext;
        watcher = new FileSystemWatcher(folder, Path.GetFileName(file)) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        FileSystemEventHandler changed = (_, _) =>
        {
            // One write raises several events; the first posted pass handles them all.
            if (Interlocked.Increment(ref arrivals) == 1) context.Post(_ => Arrived(), null);
        };
        watcher.Created += changed;
        watcher.Changed += changed;
        watcher.Renamed += (sender, e) => changed(sender, e);
        watcher.EnableRaisingEvents = true;
        Log.Info($"Listening for game reloads at {file}.");
    }

    private void Arrived()
    {
        Interlocked.Exchange(ref arrivals, 0);
        if (!this.IsAlive() || !File.Exists(path)) return;
        // One write raises several events; a new write, even of the same bytes, has a stamp of its own.
        var stamp = Stamp();
        if (stamp == handled) return;
        handled = stamp;
        if (ScriptHost.ADmainInstance.Assemblies.Count == 0)
        {
            Log.Info("New game code arrived before the game started; the update loads the packed game.");
            WriteOutcome("did not load it: the game has not started yet");
            return;
        }
        var clock = Stopwatch.StartNew();
        WeakReference old;
        try
        {
            old = ScriptReload.Reload(path);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or System.Security.Cryptography.CryptographicException or GameContractException)
        {
            Log.Error($"The new game code cannot be loaded ({e.Message}); the game keeps running as it was.");
            WriteOutcome($"could not load it: {e.Message}");
            return;
        }
        catch (ScriptStartException e)
        {
            Log.Error($"The new game code failed to start ({e.FirstLine}); the next build reloads.");
            Log.Exception(e.InnerException ?? e);
            ReloadErrorPanel.Show(e.FirstLine);
            WriteOutcome($"could not start it: {e.FirstLine}");
            return;
        }
        Reloads++;
        Log.Info($"Game code reloaded in {clock.Elapsed.TotalMilliseconds:F0} ms: the old script runtime unloaded, the game started again.");
        WriteOutcome($"reloaded it in {clock.Elapsed.TotalMilliseconds:F0} ms");
        StartRoutine(WatchCollection(old));
    }

    private IEnumerator WatchCollection(WeakReference old)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < CollectionPatience)
        {
            // Destroyed nodes leave the player's lists a frame after their destruction.
            yield return new WaitForSeconds(0.1f);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (!old.IsAlive)
            {
                Log.Info($"The old script load context was collected after {clock.Elapsed.TotalMilliseconds:F0} ms.");
                yield break;
            }
        }
        Log.Warning($"The old script load context is still alive after {CollectionPatience} s: something outside the game's scenes (a host event, a static field, a running task) still holds the old game's code.");
    }

    private (DateTime Written, long Length) Stamp()
    {
        var file = new FileInfo(path);
        return (file.LastWriteTimeUtc, file.Length);
    }

    private void WriteOutcome(string outcome)
    {
        try
        {
            var part = OutcomeFile(path) + ".part";
            File.WriteAllText(part, outcome + "\n");
            File.Move(part, OutcomeFile(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reload's outcome cannot be written to {OutcomeFile(path)} ({e.Message}).");
        }
    }
}
