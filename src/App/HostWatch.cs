using System.Diagnostics;
using System.Globalization;
using Engine.App;
using Engine.Loop;

namespace ZandrelClient;

/// <summary>
/// Ends the app when the process that started it (the demo host, which sets the variable) dies,
/// however it died: its servers are gone with it.
/// </summary>
internal static class HostWatch
{
    /// <summary>The environment variable with the host's process id.</summary>
    public const string Variable = "ZANDREL_HOST_PID";

    /// <summary>Starts watching the host named in the environment, if any; the quit runs on the main thread.</summary>
    public static void Start(Player player)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return;
        Process host;
        try
        {
            host = Process.GetProcessById(pid);
        }
        catch (ArgumentException)
        {
            Log.Warning($"The host process {pid} is gone; quitting.");
            Application.Quit();
            return;
        }
        _ = WatchAsync(host, player);
    }

    private static async Task WatchAsync(Process host, Player player)
    {
        using (host)
        {
            await host.WaitForExitAsync().ConfigureAwait(false);
        }
        player.MainThreadContext.Post(_ =>
        {
            Log.Warning("The host process ended; quitting.");
            Application.Quit();
        }, null);
    }
}
