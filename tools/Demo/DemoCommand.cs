using System.CommandLine;

namespace Demo;

/// <summary>The demo's command line: each option fills one field of <see cref="DemoSettings"/>.</summary>
internal static class DemoCommand
{
    public static RootCommand Create()
    {
        var game = new Option<FileInfo>("--game") { Description = "Build, pack and serve this game project instead of the sample game.", HelpName = "Game.csproj" }.AcceptExistingOnly();
        var watch = new Option<bool>("--watch") { Description = "Rebuild the game when its sources change; the running app reloads it in place." };
        var data = new Option<DirectoryInfo>("--data") { Description = "The app's data directory (its log, preferences, cache and instance lock) [default: ZANDREL_DATA_DIR, else the per-user folder].", HelpName = "dir" };
        var clearCache = new Option<bool>("--clear-cache") { Description = "Delete the app's cache first: the launch unpacks res.zip and downloads the rest again." };
        var command = new RootCommand("Builds the app and a game (the sample game unless --game names another), packs the game, starts the resource server and the game server on loopback, and opens the window. Closing the window or Ctrl+C stops everything.")
        {
            game, watch, clearCache, data,
        };
        command.SetAction((parsed, stop) => DemoRun.RunAsync(
            new DemoSettings { GameProject = parsed.GetValue(game)?.FullName, Watch = parsed.GetValue(watch), ClearCache = parsed.GetValue(clearCache), DataDirectory = parsed.GetValue(data)?.FullName },
            stop));
        return command;
    }
}
