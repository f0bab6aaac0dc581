using System.CommandLine;

namespace Demo;

/// <summary>The demo's command line: each option fills one field of <see cref="DemoSettings"/>.</summary>
internal static class DemoCommand
{
    public static RootCommand Create()
    {
        var clearCache = new Option<bool>("--clear-cache") { Description = "Delete the app's cache first: the launch unpacks res.zip and downloads the rest again." };
        var command = new RootCommand("Builds the app and the sample game, packs the game, starts the resource server and the game server on loopback, and opens the window. Closing the window or Ctrl+C stops everything.")
        {
            clearCache,
        };
        command.SetAction((parsed, stop) => DemoRun.RunAsync(new DemoSettings { ClearCache = parsed.GetValue(clearCache) }, stop));
        return command;
    }
}
