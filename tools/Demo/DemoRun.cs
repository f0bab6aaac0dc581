using System.Runtime.InteropServices;

namespace Demo;

/// <summary>One run of the demo: servers, build, pack, the window; the servers stop once the window has closed.</summary>
internal static class DemoRun
{
    /// <summary>Runs until the window closes or <paramref name="stopRequested"/> fires; returns the app's exit code.</summary>
    public static async Task<int> RunAsync(DemoSettings settings, CancellationToken stopRequested)
    {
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
        await using var servers = await DemoServers.StartAsync(repository.DownloadRoot, requestLog: line => Console.WriteLine("[resources] " + line)).ConfigureAwait(false);
        Console.WriteLine($"Resource server: {servers.Resources.HttpUrl} serving {repository.DownloadRoot}");
        Console.WriteLine($"Game server: 127.0.0.1:{servers.Game.Port}");

        var (game, app) = DemoBuild.Run(repository, servers.ResourceHost);
        var packed = Pack(game, repository, app, servers.Game.Port);
        Console.WriteLine($"Packed {packed.Manifest.filecount} files into {packed.DownloadFolder}");
        if (settings.ClearCache) DemoCache.Clear();

        if (stop.IsCancellationRequested) return 0;
        Console.WriteLine("Opening the window; close it or press Ctrl+C to stop.");
        using var window = AppProcess.Start(app);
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

    private static global::Pack.PackResult Pack(string game, Repository repository, string app, int gamePort)
    {
        try
        {
            return DemoPackage.Run(game, repository.Bundles, repository.Work, repository.DownloadRoot, Path.Combine(app, "StreamingAssets"), gamePort);
        }
        catch (global::Pack.PackException e)
        {
            throw new DemoException($"packing failed: {e.Message}");
        }
    }
}
