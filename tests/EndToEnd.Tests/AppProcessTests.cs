/*
 * Launches the built client as a separate process and judges it by its exit code, its console
 * lines and its player.log. Each test has a temporary data home, which StartInfo passes to the
 * child, so locks and logs don't mix between tests. Tests of a normal run go through
 * RunUntilTerminated, which waits for the start line, runs an optional callback, sends SIGTERM and
 * returns the output after checking for exit code 0. Tests of a refused launch start the process
 * directly and expect a code of their own: 1 without a display, 3 when the game is already
 * running, 4 when the data directory cannot be made.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The ZandrelClient executable itself: it starts on the loading scene and a termination request ends it cleanly.</summary>
[Collection(ProcessWide.Name)]
public sealed class AppProcessTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("zandrel-app-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test, so this removes just that test's directory, after
    /// its processes have ended.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);

    [LinuxFact]
    public void RunsHeadlessOnTheLoadingSceneAndStopsOnTerminate()
    {
        var output = RunUntilTerminated(headless: true, "started headless");

        Assert.Contains(output, line => line.Contains("Scene \"PreLoading\" loaded (Single)."));
        Assert.DoesNotContain(output, line => (line.Contains("[error]") || line.Contains("[warning]")) && !IsFailedRequestLine(line));
        Assert.Contains(output, line => line.Contains("stopped."));
    }

    [LinuxFact]
    public void ASecondCopyOnTheSameDataDirectorySaysTheGameIsRunningAndExits_LeavingTheFirstAlone()
    {
        // The callback runs between the first copy's start line and its SIGTERM, so the first copy
        // holds the data directory the whole time the second one tries to start.
        var output = RunUntilTerminated(headless: true, "started headless", whileRunning: () =>
        {
            using var second = Process.Start(StartInfo(headless: true)) ?? throw new InvalidOperationException("The second copy did not start.");
            // One stream is read in the background while the other is read to its end. Reading
            // them one after the other could hang both processes once the unread pipe filled up.
            var errors = second.StandardError.ReadToEndAsync();
            var printed = second.StandardOutput.ReadToEnd();
            Assert.True(second.WaitForExit(Patience), "The second copy did not exit.");

            Assert.Equal(3, second.ExitCode);
            Assert.Contains("The game is already running", errors.Result);
            Assert.DoesNotContain("started", printed);
        });

        Assert.Contains(output, line => line.Contains("stopped."));
        // The refusal belongs on the second copy's standard error only. Finding it here would mean
        // that the second copy wrote to the log of the running game.
        Assert.DoesNotContain(File.ReadAllLines(PlayerLog()), line => line.Contains("already running"));
    }

    [WindowFact]
    public void RunsInAWindowAndStopsOnTerminate()
    {
        // Must come before the launch, since a windowed start without a display exits with code 1.
        display.EnsureOpen();
        var output = RunUntilTerminated(headless: false, "started in a window");

        Assert.Contains(output, line => line.Contains("Scene \"PreLoading\" loaded (Single)."));
        Assert.DoesNotContain(output, line => (line.Contains("[error]") || line.Contains("[warning]")) && !IsFailedRequestLine(line));
        Assert.Contains(output, line => line.Contains("stopped."));
        // Every line, the window's and the sound device's first ones too, is in this data directory's one log.
        // (The console's two streams are read apart, so only the file keeps their order.)
        Assert.Equal(output.Where(line => line.Contains("] ", StringComparison.Ordinal)).Order(StringComparer.Ordinal), File.ReadAllLines(PlayerLog()).Order(StringComparer.Ordinal));
    }

    [LinuxTheory]
    [InlineData("directory", "a directory")]
    [InlineData("fifo", "a FIFO, socket or device")]
    [InlineData("link to a file", "a symbolic link")]
    public void ALockFileInTheWay_IsMovedAsideWithOneLine_AndTheAppRuns(string kind, string described)
    {
        var data = Path.Combine(dataHome, ZANDREL.BuildSettings.ApplicationId);
        // Planted before the app starts, at the path where it will look for its lock. The third
        // argument is a path outside the data directory, so the entry can involve something that
        // is not the app's own.
        HostileEntry.Plant(Path.Combine(data, "player.lock"), kind, Path.Combine(dataHome, "elsewhere"));

        var output = RunUntilTerminated(headless: true, "started headless");

        // The expected text stops at "aside-" because the rest of the new name is not fixed here.
        // For the "fifo" row it reads: was a FIFO, socket or device; it was moved aside to
        // player.lock.aside-.
        var line = $"[warning] \"player.lock\" in {data} was {described}; it was moved aside to player.lock.aside-";
        // Single fails on a repeated warning as well as on a missing one; the same holds for the
        // log below.
        Assert.Single(output, printed => printed.Contains(line, StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(PlayerLog()), logged => logged.Contains(line, StringComparison.Ordinal));
    }

    [LinuxFact]
    public void ADataDirectoryThatCannotBeMade_EndsTheLaunchWithOneLine_AndExitCode4()
    {
        // A plain file takes the exact path of the data directory, so creating the directory fails
        // whatever rights the user has.
        File.WriteAllText(Path.Combine(dataHome, ZANDREL.BuildSettings.ApplicationId), "a file where the data directory goes");
        using var app = Process.Start(StartInfo(headless: true)) ?? throw new InvalidOperationException("The app did not start.");
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEnd();
        Assert.True(app.WaitForExit(Patience), "The app did not exit.");
        app.WaitForExit();

        Assert.Equal(4, app.ExitCode);
        Assert.Single(errors.Split('\n'), line => line.Contains("[error] The game cannot start: ", StringComparison.Ordinal));
        Assert.DoesNotContain("started", output.Result, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void EndsWhenTheHostThatStartedItIsKilled()
    {
        // A harmless process plays the host. It sleeps for 300 seconds, longer than the 60 allowed
        // for a start, so it ends when the test kills it and not by itself.
        using var host = Process.Start(new ProcessStartInfo("sleep", "300") { UseShellExecute = false }) ?? throw new InvalidOperationException("The host did not start.");
        var start = StartInfo(headless: true);
        // Names the process whose end the app must follow. The number is written
        // culture-invariantly so that it parses the same everywhere.
        start.Environment["ZANDREL_HOST_PID"] = host.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var lines = new BlockingCollection<string>();
        using var app = StartCapturing(start, lines);
        try
        {
            var clock = Stopwatch.StartNew();
            // TryTake removes what it reads, so the search at the end of the test sees just the
            // lines printed after the start line.
            while (lines.TryTake(out var line, Patience) && !line.Contains("started headless"))
            {
                Assert.True(clock.Elapsed < Patience, "The app did not start.");
            }
            host.Kill();
            Assert.True(app.WaitForExit(Patience), "The app kept running after its host was killed.");
            // The wait with a time limit can return before the output handlers have run for the
            // last lines. This one, without a limit, also waits for them, and the quitting message
            // is among those lines.
            app.WaitForExit();
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }
        Assert.Equal(0, app.ExitCode);
        Assert.Contains(lines, line => line.Contains("The host process ended; quitting."));
    }

    [LinuxFact]
    public async Task WithoutADisplayItSaysHowToRunHeadlessAndExits()
    {
        var start = StartInfo(headless: false);
        // Taken from the child's environment alone, so the test gives the same result on a machine
        // that has a display.
        start.Environment.Remove("DISPLAY");
        using var app = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        // One 60-second limit covers both reads and the exit, so an app that wrongly keeps running
        // fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(Patience);
        var output = app.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = await app.StandardError.ReadToEndAsync(timeout.Token);
        await app.WaitForExitAsync(timeout.Token);

        Assert.Equal(1, app.ExitCode);
        Assert.Contains("The window cannot be opened: no X display", errors);
        Assert.Contains("ZANDREL_HEADLESS=1", errors);
        Assert.DoesNotContain("started", await output);
    }

    // The resource host is out of reach here (and the build ships no packaged archive): those requests fail, each with its line.
    private static bool IsFailedRequestLine(string line) => line.Contains("[error] GET ", StringComparison.Ordinal) && line.Contains(" failed: ", StringComparison.Ordinal);

    /// <summary>
    /// Searches the whole data home, and Single throws unless there is exactly one player.log. A
    /// second log written elsewhere under it therefore fails the test too.
    /// </summary>
    private string PlayerLog() => Directory.GetFiles(dataHome, "player.log", SearchOption.AllDirectories).Single();

    private ProcessStartInfo StartInfo(bool headless)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataHome,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZandrelClient.dll"));
        // The app's data directory becomes the ApplicationId folder under this path, which is
        // where the lock and directory tests put their obstacles.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        // The release build asks its resource host for the manifest; a refused loopback proxy keeps
        // those requests (and their name lookups) on this machine.
        start.Environment["HTTPS_PROXY"] = "http://127.0.0.1:9";
        start.Environment["HTTP_PROXY"] = "http://127.0.0.1:9";
        start.Environment["NO_PROXY"] = "";
        // The variable is removed, not just left unset, because the child inherits the test
        // runner's environment and a value there would turn a window test headless.
        if (headless) start.Environment["ZANDREL_HEADLESS"] = "1";
        else start.Environment.Remove("ZANDREL_HEADLESS");
        return start;
    }

    /// <summary>Starts the app with every line it prints, on either stream, added to <paramref name="lines"/>.</summary>
    private static Process StartCapturing(ProcessStartInfo start, BlockingCollection<string> lines)
    {
        var app = Process.Start(SignalDisposition.Defaulted(start)) ?? throw new InvalidOperationException("The app did not start.");
        // Null data marks the end of the stream and is not a line. The handlers run on other
        // threads, hence the blocking collection, and lines from the two streams may interleave in
        // either order.
        app.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        return app;
    }

    /// <summary>Starts the app, waits for its start line, asks it to terminate and returns what it printed.</summary>
    private List<string> RunUntilTerminated(bool headless, string startLine, Action? whileRunning = null)
    {
        var start = StartInfo(headless);
        var lines = new BlockingCollection<string>();
        using var app = StartCapturing(start, lines);

        var output = new List<string>();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!output.Any(line => line.Contains(startLine)))
            {
                // The limit covers the whole wait, not each line: if 45 seconds have passed, the
                // next line gets at most 15. An app that keeps printing other lines still times
                // out.
                var left = Patience - clock.Elapsed;
                if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left)) throw new TimeoutException($"The app did not print \"{startLine}\":\n{string.Join('\n', output)}");
                output.Add(line);
            }
            whileRunning?.Invoke();
            // Checked after the callback, so a first copy that died while the second one ran is
            // noticed before the signal is sent.
            Assert.False(app.HasExited);
            Assert.Equal(0, Native.Signal(app.Id, Native.SIGTERM));
            Assert.True(app.WaitForExit(Patience), "The app did not stop after SIGTERM.");
            app.WaitForExit();
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }
        // Adds what arrived after the start line. Enumerating the collection takes a snapshot and
        // does not block, and it is complete because the wait above let the handlers finish.
        output.AddRange(lines);
        Assert.Equal(0, app.ExitCode);
        return output;
    }
}
