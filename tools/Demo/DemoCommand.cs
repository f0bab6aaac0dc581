/*
 * Turns the command line into one run of the demo. Create declares the options and attaches an
 * action that copies the parsed values into a DemoSettings and passes it to DemoRun.RunAsync,
 * whose result becomes the exit code. Options left out reach the run as null or false, and the
 * defaults are chosen there, not here.
 */
using System.CommandLine;
using Tools;

namespace Demo;

/// <summary>The demo's command line: each option fills one field of <see cref="DemoSettings"/>.</summary>
internal static class DemoCommand
{
    public static RootCommand Create()
    {
        // A path that does not exist is a parse error, so the action never runs and no server or
        // build starts.
        var game = new Option<FileInfo>("--game") { Description = "Build, pack and serve this game project instead of the sample game.", HelpName = "Game.csproj" }.AcceptExistingOnly();
        var watch = new Option<bool>("--watch") { Description = "Rebuild the game when its sources change; the running app reloads it in place." };
        var clearCache = new Option<bool>("--clear-cache") { Description = "Delete the app's cache first: the launch unpacks res.zip and downloads the rest again." };
        // The number typed matters less than whether it was typed: "--resource-port 18480" fails
        // when 18480 is taken, while leaving the option out yields null and falls back to port 0.
        var resourcePort = ToolCommand.PortOption("--resource-port", "The resource server's port; 0 lets the system pick [default: 18480 when free, else one the system picks].", DemoServers.ResourcePort);
        var gamePort = ToolCommand.PortOption("--game-port", "The game server's port; 0 lets the system pick [default: 18481 when free, else one the system picks].", DemoServers.GamePort);
        // The folder need not exist yet, so its existence is not checked here.
        var data = new Option<DirectoryInfo>("--data") { Description = "The app's data directory (cache, preferences, log, instance lock) for the run, apart from the user's [default: ZANDREL_DATA_DIR, else the user's].", HelpName = "dir" };
        var command = new RootCommand("Builds the app and a game (the sample game unless --game names another), packs the game, starts the resource server and the game server on loopback, and opens the window. Closing the window or Ctrl+C stops everything.")
        {
            game, watch, clearCache, resourcePort, gamePort, data,
        };
        // The stop token fires on Ctrl+C; RunAsync links it with its own hang-up signal and then
        // closes the window before the servers.
        command.SetAction((parsed, stop) => DemoRun.RunAsync(
            new DemoSettings
            {
                GameProject = parsed.GetValue(game)?.FullName,
                Watch = parsed.GetValue(watch),
                ClearCache = parsed.GetValue(clearCache),
                ResourcePort = Given(parsed, resourcePort),
                GamePort = Given(parsed, gamePort),
                DataFolder = parsed.GetValue(data)?.FullName,
            },
            stop));
        return command;
    }

    // A port option left out keeps the development port's fallback; one given is taken or fails.
    private static int? Given(ParseResult parsed, Option<int> port) => parsed.GetResult(port) is { Implicit: false } ? parsed.GetValue(port) : null;
}
