using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Lobby;

/// <summary>The game server with its default settings but for the rounds' length, in a process of its own ("soak-server"), on a free loopback port.</summary>
internal sealed class GameServerProcess : IDisposable
{
    private readonly Process process;

    private GameServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public int Id => process.Id;

    public static GameServerProcess Start(double roundSeconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(GameServerProcess).Assembly.Location);
        start.ArgumentList.Add("soak-server");
        start.ArgumentList.Add(roundSeconds.ToString(CultureInfo.InvariantCulture));
        var process = Process.Start(start) ?? throw new InvalidOperationException("The game server did not start.");
        var port = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The game server named no port.");
        return new GameServerProcess(process, int.Parse(port, CultureInfo.InvariantCulture));
    }

    /// <summary>Serves rounds of <paramref name="roundSeconds"/> until standard input ends, its port printed first.</summary>
    public static async Task ServeAsync(double roundSeconds)
    {
        await using var game = new GameServer.GameServer(new GameServer.GameServerOptions { RoundSeconds = roundSeconds, Log = _ => { } });
        game.Start(0);
        Console.WriteLine(game.Port);
        await Console.In.ReadToEndAsync();
    }

    public void Dispose()
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill();
        process.Dispose();
    }
}
