using System.Diagnostics;
using System.Threading.Channels;
using ZANDREL.Encrypt;
using Version = ZANDREL.Version;

namespace Demo;

/// <summary>
/// Watch mode: rebuilds the game whenever one of its source files changes and writes the new code,
/// encrypted like "game.dat", to the reload file that the running app (a development build) watches.
/// A build that fails leaves the app on the last good code. After each new code it says what the
/// app did with it, as the app reports in the reload file's outcome file.
/// </summary>
public sealed class GameWatch : IDisposable
{
    /// <summary>How long the sources must be quiet before a build starts, so one save of many files builds once.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);

    /// <summary>How long the app may take to say what it did with new code.</summary>
    public static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(15);

    private readonly DemoGame game;
    private readonly DemoBuild build;
    private readonly GameBuild output;
    private readonly string reloadFile;
    private readonly FileSystemWatcher watcher;
    private readonly Channel<string> changes = Channel.CreateUnbounded<string>();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public GameWatch(DemoGame game, DemoBuild build, GameBuild output, string reloadFile)
    {
        this.game = game;
        this.build = build;
        this.output = output;
        this.reloadFile = reloadFile;
        Directory.CreateDirectory(Path.GetDirectoryName(reloadFile)!);
        watcher = new FileSystemWatcher(game.Folder) { IncludeSubdirectories = true };
        watcher.Changed += (_, e) => Changed(e.FullPath);
        watcher.Created += (_, e) => Changed(e.FullPath);
        watcher.Deleted += (_, e) => Changed(e.FullPath);
        watcher.Renamed += (_, e) => Changed(e.FullPath);
        watcher.EnableRaisingEvents = true;
        loop = Task.Run(() => Run(stop.Token));
        Console.WriteLine($"Watching {game.Folder} for changes of the game's sources.");
    }

    /// <summary>Raised after a rebuilt game was written to the reload file, with how long the build took.</summary>
    public event Action<TimeSpan>? Published;

    /// <summary>Stops watching; a build under way is let finish first.</summary>
    public void Dispose()
    {
        watcher.Dispose();
        stop.Cancel();
        try
        {
            loop.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        stop.Dispose();
    }

    /// <summary>Writes <paramref name="assembly"/> encrypted under the file key to <paramref name="file"/> in one step, so a reader never sees half of it.</summary>
    public static void Publish(string assembly, string file)
    {
        var part = file + ".part";
        File.WriteAllBytes(part, DES.Encrypt(File.ReadAllBytes(assembly), Version.FKey));
        File.Move(part, file, overwrite: true);
    }

    private void Changed(string path)
    {
        if (IsSource(path)) changes.Writer.TryWrite(path);
    }

    private static async Task<string> AnswerAsync(string outcome, CancellationToken cancellation)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < AnswerPatience)
        {
            if (File.Exists(outcome))
            {
                var text = (await File.ReadAllTextAsync(outcome, cancellation).ConfigureAwait(false)).Trim();
                return text.StartsWith("reloaded", StringComparison.Ordinal) ? $"the app {text}." : $"the app {text}; the next build reloads.";
            }
            await Task.Delay(TimeSpan.FromMilliseconds(50), cancellation).ConfigureAwait(false);
        }
        return $"the app has not said what it did within {AnswerPatience.TotalSeconds:F0} s (is its window open?).";
    }

    private bool IsSource(string path)
    {
        var relative = Path.GetRelativePath(game.Folder, path);
        var first = relative.Split(Path.DirectorySeparatorChar, 2)[0];
        if (first is "bin" or "obj") return false;
        return Path.GetExtension(path) is ".cs" or ".csproj" or ".props" or ".targets";
    }

    private async Task Run(CancellationToken cancellation)
    {
        var reader = changes.Reader;
        while (await reader.WaitToReadAsync(cancellation).ConfigureAwait(false))
        {
            do
            {
                while (reader.TryRead(out _))
                {
                }
                await Task.Delay(Quiet, cancellation).ConfigureAwait(false);
            }
            while (reader.TryPeek(out _));

            var clock = Stopwatch.StartNew();
            if (!build.TryGame(game))
            {
                Console.WriteLine("The build failed; the app keeps the game code it runs.");
                continue;
            }
            var outcome = GameReloadListener.OutcomeFile(reloadFile);
            File.Delete(outcome);
            Publish(output.Assembly, reloadFile);
            var built = clock.Elapsed;
            Published?.Invoke(built);
            var answer = await AnswerAsync(outcome, cancellation).ConfigureAwait(false);
            Console.WriteLine($"Rebuilt {game.Name} in {built.TotalSeconds:F1} s; {answer}");
        }
    }
}
