/*
 * Checks where log lines end up: a new file for each launch with the previous one kept, a size
 * cap, blocked file names and a pinned directory. The constructor points the log at a temporary
 * directory through a running Player, and the tests read the files back with Messages. Log is
 * static, so its settings are saved in fields, restored in Dispose, and the class runs in the
 * ProcessWide collection. Tests call Log.CloseFile before reading, and the next line logged after
 * it opens a file again.
 */
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Tests.Storage;
using TestKit;

namespace Engine.Tests.App;

[Collection(ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so these hold the settings as they
    /// were before this class changed them.
    /// </summary>
    private readonly bool toConsole = Log.WriteToConsole;
    private readonly bool toFile = Log.WriteToFile;
    private readonly long cap = Log.MaxFileBytes;
    private readonly TempDirectory directory = new();
    private readonly Player player;

    // The log file lives in the running player's data directory.
    public LogTests()
    {
        // A file left open from before would keep taking lines, so it is closed before the player
        // with the new directory starts.
        Log.CloseFile();
        player = new Player(new ManualClock(), new ApplicationFacts { PersistentDataPath = directory.Path });
        Log.WriteToConsole = false;
        Log.WriteToFile = true;
    }

    private string Current => directory.File("player.log");

    private string Previous => directory.File("player-prev.log");

    public void Dispose()
    {
        // The file is closed first, because it lies in the directory deleted last.
        Log.CloseFile();
        Log.MaxFileBytes = cap;
        Log.WriteToConsole = toConsole;
        Log.WriteToFile = toFile;
        player.Dispose();
        directory.Dispose();
    }

    [Fact]
    public void EachLaunchStartsItsOwnFile_AndKeepsThePreviousOne()
    {
        // Each CloseFile ends a launch. With three launches and two files kept, the lines of the
        // first must be gone.
        Log.Info("first launch");
        Log.CloseFile();
        Log.Info("second launch");
        Log.Info("second launch, again");
        Log.CloseFile();
        Log.Info("third launch");
        Log.CloseFile();

        Assert.Equal(["third launch"], Messages(Current));
        Assert.Equal(["second launch", "second launch, again"], Messages(Previous));
    }

    [Fact]
    public void AFileThatReachesItsCap_EndsWithAClosingLine_AndTheConsoleGoesOn()
    {
        // A thousand lines of at least 57 characters come to over 57,000 bytes, well past this
        // cap.
        Log.MaxFileBytes = 10_000;
        var seen = 0;
        void Count(LogLevel level, string message) => seen++;
        Log.MessageLogged += Count;
        try
        {
            for (var i = 0; i < 1_000; i++) Log.Info($"line {i} " + new string('x', 50));
        }
        finally
        {
            Log.MessageLogged -= Count;
        }
        Log.CloseFile();

        Assert.Equal(1_000, seen);
        // The closing line may carry the file a little over the cap, hence an upper bound above
        // 10,000.
        Assert.InRange(new FileInfo(Current).Length, 9_000, 10_200);
        Assert.Equal("The log file reached its cap of 10,000 bytes; later lines go to the console only.", Messages(Current)[^1]);
        // The field was read before the test lowered the cap, so this checks the default.
        Assert.Equal(10_000_000, cap);
    }

    [Theory]
    [MemberData(nameof(HostileEntry.Kinds), MemberType = typeof(HostileEntry))]
    public void WhateverStandsAtALogName_IsMovedAsideWithALine_AndTheLaunchLogsToPlayerLog(string kind)
    {
        // A sibling of the temporary directory, which Dispose does not remove; the finally block
        // deletes it.
        var elsewhere = Path.Combine(directory.Path, "..", Path.GetFileName(directory.Path) + "-elsewhere");
        try
        {
            HostileEntry.Plant(Current, kind, elsewhere);
            HostileEntry.Plant(Previous, kind, Path.Combine(elsewhere, "previous"));
            // One logged line opens the file and so meets both blocked names, giving one warning
            // for each. Both warnings must also stand in the new file, ahead of the line itself.
            var warnings = LoggedLines.During(LogLevel.Warning, () => Log.Info("this launch"));
            Log.CloseFile();

            Assert.True(HostileEntry.IsRegularFile(Current));
            var lines = Messages(Current);
            Assert.Equal("this launch", lines[^1]);
            foreach (var name in new[] { "player.log", "player-prev.log" })
            {
                var aside = Assert.Single(HostileEntry.MovedAside(directory.Path, name));
                Assert.Single(lines, line => line.StartsWith($"\"{name}\" in {directory.Path} was ", StringComparison.Ordinal) && line.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
            }
            Assert.Equal(2, warnings.Count);
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void APinnedDirectory_TakesEveryLine_WhicheverPlayerRuns()
    {
        using var pinned = new TempDirectory();
        Log.FileDirectory = pinned.Path;
        try
        {
            Log.OpenFile();
            Log.Info("pinned");
        }
        finally
        {
            // The pinned file is not closed here: clearing the directory must be enough to send
            // the next line to the player's own.
            Log.FileDirectory = null;
        }
        Log.Info("following the player again");
        Log.CloseFile();

        Assert.Equal(["pinned"], Messages(pinned.File("player.log")));
        Assert.Equal(["following the player again"], Messages(Current));
    }

    /// <summary>
    /// Keeps what follows the first "] ", dropping the prefix before the message.
    /// </summary>
    private static List<string> Messages(string path) => File.ReadAllLines(path).Select(line => line[(line.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToList();
}
