using System.Runtime.InteropServices;
using Demo;

// The one-command demo: builds the app (development profile) and a game (the sample game unless
// --game names another project), packs the game, starts the resource server and the game server on
// loopback, and opens the app's window. With --watch, every change of the game's sources is rebuilt
// and reloaded in the running window.
//   dotnet run --project tools/Demo [-- [--game PATH/TO/Game.csproj] [--watch] [--clear-cache]]
// Closing the window or Ctrl+C stops everything.

var clearCache = false;
var watch = false;
string? gameProject = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--clear-cache": clearCache = true; break;
        case "--watch": watch = true; break;
        case "--game" when i + 1 < args.Length: gameProject = args[++i]; break;
        case "-h" or "--help":
            Console.WriteLine("usage: dotnet run --project tools/Demo [-- [--game PATH/TO/Game.csproj] [--watch] [--clear-cache]]");
            Console.WriteLine("  --game PROJECT  build, pack and serve this game project instead of the sample game");
            Console.WriteLine("  --watch         rebuild the game when its sources change; the running app reloads it in place");
            Console.WriteLine("  --clear-cache   delete the app's cache first: the next launch unpacks res.zip and downloads the rest again");
            return 0;
        default:
            Console.Error.WriteLine($"error: unknown argument {args[i]} (try --help)");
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
    var game = new DemoGame(gameProject ?? repository.GameProject);
    await using var servers = await DemoServers.StartAsync(repository.DownloadRoot, requestLog: line => Console.WriteLine("[resources] " + line));
    Console.WriteLine($"Resource server: {servers.Resources.HttpUrl} serving {repository.DownloadRoot}");
    Console.WriteLine($"Game server: 127.0.0.1:{servers.Game.Port}");

    var build = new DemoBuild(servers.ResourceHost);
    var app = build.App(repository);
    build.Game(game);
    var built = build.Describe(game);
    var streamingAssets = Path.Combine(app, "StreamingAssets");
    var packed = DemoPackage.Run(game, built, repository.Work, repository.DownloadRoot, streamingAssets, servers.Game.Port);
    Console.WriteLine($"Packed {game.Name}: {packed.Manifest.filecount} files into {packed.DownloadFolder}");
    if (clearCache) DemoCache.Clear();

    if (stop.IsCancellationRequested) return 0;
    if (File.Exists(repository.ReloadFile)) File.Delete(repository.ReloadFile);
    using var watcher = watch ? new GameWatch(game, build, built, repository.ReloadFile) : null;
    // A restart after a reload downloads the rebuilt game too.
    if (watcher is not null) watcher.Published += _ => DemoPackage.Run(game, built, repository.Work, repository.DownloadRoot, streamingAssets, servers.Game.Port);
    Console.WriteLine("Opening the window; close it or press Ctrl+C to stop.");
    using var window = AppProcess.Start(app, watch ? repository.ReloadFile : null);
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
