/*
 * Checks that the app and the demo agree on which data directory is in use and respect the lock in
 * it. One test starts the app with the directory given by option or by variable, then probes the
 * lock from outside while it runs. The other turns this round: the test process holds the lock and
 * the demo has to give up. Everything lives in a temporary folder that is deleted after each test.
 */
using System.Diagnostics;
using Engine.App;

namespace EndToEnd.Tests;

/// <summary>The data directory chosen with --data or ZANDREL_DATA_DIR: the app keeps its lock and log there, and the demo checks that lock before it does anything.</summary>
[Collection(ProcessWide.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string folder = Directory.CreateTempSubdirectory("zandrel-data-dir-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [LinuxTheory]
    [InlineData("option")]
    [InlineData("variable")]
    public void The_app_keeps_its_lock_and_log_in_the_chosen_directory(string how)
    {
        var data = Path.Combine(folder, "chosen");
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZandrelClient.dll"));
        if (how == "option")
        {
            start.ArgumentList.Add("--data");
            // A relative path, resolved against the working directory set above, so it must end up
            // at the same place as data.
            start.ArgumentList.Add("chosen");
            // A decoy: the option has to win, and this directory must not even be created.
            start.Environment["ZANDREL_DATA_DIR"] = Path.Combine(folder, "not-this-one");
        }
        else
        {
            start.Environment["ZANDREL_DATA_DIR"] = data;
        }
        // Moves the default location into the temporary folder, where the test can see that it
        // stayed untouched.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "default");
        start.Environment["ZANDREL_HEADLESS"] = "1";
        start.Environment["HTTPS_PROXY"] = "http://127.0.0.1:9";
        using var app = ChildProcess.Start(start);

        app.WaitForLine("started headless", Patience);
        // Null means that another process holds the lock. This has to be asked before SIGTERM,
        // while the app still owns it.
        Assert.Null(InstanceLock.TryAcquire(data));
        Assert.Equal(0, Native.Signal(app.Id, Native.SIGTERM));
        Assert.True(app.WaitForExit(Patience));

        Assert.Contains(File.ReadAllLines(Path.Combine(data, "player.log")), line => line.Contains("started headless", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(folder, "default")), "The default data directory was used.");
        Assert.False(Directory.Exists(Path.Combine(folder, "not-this-one")), "The environment won over --data.");
    }

    [Fact]
    public void A_demo_on_a_data_directory_in_use_exits_3_before_it_builds_or_packs_anything()
    {
        var data = Path.Combine(folder, "in-use");
        using var running = InstanceLock.TryAcquire(data);
        Assert.NotNull(running);
        var clock = Stopwatch.StartNew();

        using var demo = ChildProcess.Start(ChildProcess.Tool("Demo", "--data", data));

        Assert.True(demo.WaitForExit(Patience));
        Assert.Equal(3, demo.ExitCode);
        // Output holds both streams, so a single line also rules out any build or pack progress.
        var line = Assert.Single(demo.Output);
        Assert.StartsWith($"error: the game is already running on the data directory {data}; nothing was built or packed", line, StringComparison.Ordinal);
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(30));
    }
}
