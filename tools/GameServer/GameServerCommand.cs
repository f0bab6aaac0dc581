/*
 * Builds a root command whose action starts a server on the parsed port, waits for cancellation,
 * then disposes the server on leaving.
 */
using System.CommandLine;
using System.Net.Sockets;

namespace GameServer;

/// <summary>The command line of the game server: the port to listen on.</summary>
internal static class GameServerCommand
{
    public static RootCommand Create()
    {
        var port = Tools.ToolCommand.PortArgument("port", "The TCP port on 127.0.0.1; 0 picks a free one.");
        var command = new RootCommand("The development game server: the frame protocol, heartbeats and the sample game's rounds.") { port };
        command.SetAction(async (parsed, stop) =>
        {
            await using var server = new GameServer();
            var listenOn = parsed.GetValue(port);
            try
            {
                server.Start(listenOn);
            }
            catch (SocketException e)
            {
                // Start binds synchronously, so a port already in use fails here, before the wait
                // begins.
                throw new IOException($"Cannot listen on 127.0.0.1:{listenOn}: {e.Message}.", e);
            }
            try
            {
                // The accept and tick loops run as their own tasks; this wait keeps the server
                // from being disposed.
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Printed before disposal closes the client sessions.
                Console.WriteLine("Stopped.");
            }
        });
        return command;
    }
}
