using System.Runtime.InteropServices;

namespace Demo;

/// <summary>One run of the demo: servers, builds, pack, the window; the servers stop once the window has closed.</summary>
internal static class DemoRun
{
    /// <summary>Exit code when a copy of the app already runs on the data directory (the app's own code for it).</summary>
    private const int AlreadyRunning = 3;

    /// <summary>Runs until the window closes or <paramref name="stopRequested"/> fires; returns the app's exit code.</summary>
    public static async Task<int> RunAsync(DemoSettings settings, CancellationToken stopRequested)
    {
        // A copy of the app already on this data directory: say so before anything is built, packed or served.
        var data = new AppDataFolder(settings.DataFolder);
        using (var free = Engine.App.InstanceLock.TryAcquire(data.DataPath))
        {
            if (free is null)
            {
                Console.Error.WriteLine($"error: the game is already running on the data directory {data.DataPath}; nothing was built or packed (give this demo another one with --data DIR).");
                return AlreadyRunning;
            }
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // Ctrl+C reaches the app in the same console too, and it quits; a termination request or a
        // closed terminal reaches only the demo, which then asks the app to quit.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(stopRequested);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });

        var repository = Repository.Locate();
        var game = new DemoGame(settings.GameProject ?? repository.GameProject);
        await using var servers = await DemoServers.StartAsync(
            repository.DownloadRoot, requestLog: line => Console.WriteLine("[resources] " + line), resourcePort: settings.ResourcePort, gamePort: settings.GamePort).ConfigureAwait(false);
        Console.WriteLine($"Resource server: {servers.Resources.HttpUrl} serving {repository.DownloadRoot}");
        Console.WriteLine($"Game server: 127.0.0.1:{servers.Game.Port}");

        var build = new DemoBuild(servers.ResourceHost);
        var app = build.App(repository);
        build.Game(game);
        var built = build.Describe(game);
        var streamingAssets = Path.Combine(app, "StreamingAssets");
        var packed = Pack(() => DemoPackage.Run(game, built, repository.Work, repository.DownloadRoot, streamingAssets, servers.Game.Port));
        Console.WriteLine($"Packed {game.Name}: {packed.Manifest.filecount} files into {packed.DownloadFolder}");
        if (settings.ClearCache) data.ClearCache();

        if (stop.IsCancellationRequested) return 0;
        if (File.Exists(repository.ReloadFile)) File.Delete(repository.ReloadFile);
        using var watcher = settings.Watch ? new GameWatch(game, build, built, repository.ReloadFile) : null;
        // A restart after a reload downloads the rebuilt game too.
        if (watcher is not null) watcher.Published += _ => DemoPackage.Run(game, built, repository.Work, repository.DownloadRoot, streamingAssets, servers.Game.Port);
        Console.WriteLine("Opening the window; close it or press Ctrl+C to stop.");
        using var window = AppProcess.Start(app, data, settings.Watch ? repository.ReloadFile : null);
        try
        {
            await window.WaitForExitAsync(stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            await window.StopAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        }
        if (window.ExitCode != 0)
        {
            Console.Error.WriteLine($"error: the app failed (exit code {window.ExitCode}); stopping the servers.");
            return window.ExitCode;
        }
        Console.WriteLine("The window closed; stopping the servers.");
        return 0;
    }

    private static global::Pack.PackResult Pack(Func<global::Pack.PackResult> pack)
    {
        try
        {
            return pack();
        }
        catch (global::Pack.PackException e)
        {
            throw new DemoException($"packing failed: {e.Message}");
        }
    }
}
