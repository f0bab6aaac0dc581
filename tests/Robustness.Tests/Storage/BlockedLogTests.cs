/*
 * Starts a player on a data directory where player.log cannot be written and checks where the log
 * lines go instead. Each test builds the obstacle with a tmpfs mount, logs through the static Log,
 * then inspects the files and the captured console. The constructor redirects the process-wide log
 * and console settings, and Dispose puts them back, so the class belongs to the non-parallel
 * collection.
 */
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Robustness.Tests.Launch;
using TestKit;

namespace Robustness.Tests.Storage;

/// <summary>A log location that cannot be written: "player.log" a directory that cannot be moved (a mount point), or a read-only data directory.</summary>
[Collection(ProcessWide.Name)]
public sealed class BlockedLogTests : IDisposable
{
    private readonly string parent = Directory.CreateTempSubdirectory("zandrel-blocked-log-").FullName;
    private readonly StringWriter console = new();
    private readonly ValueScope scope = new();

    public BlockedLogTests()
    {
        // Log is static, so a file left open by an earlier test is closed before the settings
        // change.
        Log.CloseFile();
        scope.Set(() => Log.WriteToFile, v => Log.WriteToFile = v, true)
            .Set(() => Log.WriteToConsole, v => Log.WriteToConsole = v, true)
            .Set(() => Console.Out, Console.SetOut, console)
            .Set(() => Console.Error, Console.SetError, console);
    }

    public void Dispose()
    {
        // The log file is closed before its directory is deleted, and the console is restored only
        // after that.
        Log.CloseFile();
        scope.Dispose();
        Directory.Delete(parent, recursive: true);
    }

    [TmpfsFact]
    public void APlayerLogThatCannotBeMoved_SendsTheLaunchToAFreshFile_AndOneLineSaysWhereAndWhy()
    {
        var data = Directory.CreateDirectory(Path.Combine(parent, "data")).FullName;
        using var blocked = TmpfsMount.Create(data, 1, "player.log");
        using (new Player(new ManualClock(), new ApplicationFacts { PersistentDataPath = data }))
        {
            Log.Info("this launch");
            // Closing the file ends the writing before the test reads it back.
            Log.CloseFile();
        }

        // The mount point is named player.log, which this pattern does not match, so the single
        // hit is the replacement file.
        var fresh = Assert.Single(Directory.GetFiles(data, "player-*.log"));
        var lines = File.ReadAllLines(fresh);
        // The warning comes just before the first message, so the fresh file explains itself ahead
        // of its own content.
        Assert.Contains($"[warning] The log file {Path.Combine(data, "player.log")} cannot be written (", lines[^2], StringComparison.Ordinal);
        Assert.EndsWith($"this launch logs to {fresh}.", lines[^2], StringComparison.Ordinal);
        Assert.EndsWith("[info] this launch", lines[^1], StringComparison.Ordinal);
        Assert.Single(console.ToString().Split('\n'), line => line.Contains($"this launch logs to {fresh}.", StringComparison.Ordinal));
    }

    [TmpfsFact]
    public void AReadOnlyDataDirectory_LogsToTheConsoleOnly_AndOneLineSaysWhy()
    {
        using var readOnly = TmpfsMount.Create(parent, 1, "data", readOnly: true);
        using (new Player(new ManualClock(), new ApplicationFacts { PersistentDataPath = readOnly.Path }))
        {
            Log.Info("this launch");
            // A second message shows that logging carries on and that the warning is not repeated
            // with each line.
            Log.Info("and more");
        }

        var printed = console.ToString().Split('\n');
        Assert.Single(printed, line => line.Contains($"[warning] The log file {Path.Combine(readOnly.Path, "player.log")} cannot be written (", StringComparison.Ordinal) && line.Contains("this launch logs to the console only.", StringComparison.Ordinal));
        Assert.Contains(printed, line => line.EndsWith("[info] and more", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(readOnly.Path));
    }
}
