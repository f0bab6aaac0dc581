using System.Runtime.InteropServices;
using Demo;

// The one-command demo: builds the app (development profile) and the sample game, packs the game,
// starts the resource server and the game server on loopback, and opens the app's window.
//   dotnet run --project tools/Demo [-- --clear-cache]
// Closing the window or Ctrl+C stops everything.

var clearCache = false;
foreach (var argument in args)
{
    switch (argument)
    {
        case "--clear-cache": clearCache = true; break;
        case "-h" or "--help":
            Console.WriteLine("usage: dotnet run --project tools/Demo [-- --clear-cache]");
            Console.WriteLine("  --clear-cache  delete the app's cache first: the next launch unpacks res.zip and downloads the rest again");
            return 0;
        default:
            Console.Error.WriteLine($"error: unknown argument {argument} (try --help)");
            return 2;
    }
}
if (DisplayCheck.Problem() is { } problem)
{
    Console.Error.WriteLine(problem);
    return 1;
}

using var stop = new CancellationTokenSource();
// Ctrl+C reaches the app in the same console too, and it quits; a termination request reaches only
// the demo, which then asks the app to quit. Either way the servers stop once the window has closed.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopRequested);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopRequested);
using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopRequested);

try
{
    var repository = Repository.Locate();
    await using var servers = await DemoServers.StartAsync(repository.DownloadRoot, requestLog: line => Console.WriteLine("[resources] " + line));
    Console.WriteLine($"Resource server: {servers.Resources.HttpUrl} serving {repository.DownloadRoot}");
    Console.WriteLine($"Game server: 127.0.0.1:{servers.Game.Port}");

    var (game, app) = DemoBuild.Run(repository, servers.ResourceHost);
    var packed = DemoPackage.Run(game, repository.Bundles, repository.Work, repository.DownloadRoot, Path.Combine(app, "StreamingAssets"), servers.Game.Port);
    Console.WriteLine($"Packed {packed.Manifest.filecount} files into {packed.DownloadFolder}");
    if (clearCache) DemoCache.Clear();

    if (stop.IsCancellationRequested) return 0;
    Console.WriteLine("Opening the window; close it or press Ctrl+C to stop.");
    using var window = AppProcess.Start(app);
    try
    {
        await window.WaitForExitAsync(stop.Token);
    }
    catch (OperationCanceledException)
    {
        await window.StopAsync(TimeSpan.FromSeconds(10));
    }
    Console.WriteLine("The window closed; stopping the servers.");
    return 0;
}
catch (DemoException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
catch (Pack.PackException e)
{
    Console.Error.WriteLine($"error: packing failed: {e.Message}");
    return 1;
}

void StopRequested(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Cancel();
}
