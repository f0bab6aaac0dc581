/*
 * Plays the guide's two network examples against a game server running in the test's own process.
 * InitializeAsync starts the server and hooks the log; Run compiles, loads and calls an example,
 * and the player is then pumped until the expected effect shows. Results are read from the app's
 * log, the server's log and its client count. The second example leaves the connection the first
 * one opened, so both belong to one test and must keep their order.
 */
using System.Reflection;
using Engine.App;
using GameServer;
using TestKit;
using Server = GameServer.GameServer;

namespace Docs.Tests;

/// <summary>The guide's examples that talk to the game server, run in document order against tools/GameServer.</summary>
[Collection(EventBus.Name)]
public sealed class GameGuideNetworkTests : IAsyncLifetime
{
    // The port the guide's examples connect to: the demo's game server.
    private const string DemoPort = "18481";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Locked on itself when the server's callback adds a line, as that may happen off the test's
    /// thread.
    /// </summary>
    private readonly List<string> serverLines = [];
    private readonly List<string> lines = [];
    private readonly Server server;

    public GameGuideNetworkTests() => server = new(new GameServerOptions { Seed = 7, Log = line => { lock (serverLines) serverLines.Add(line); } });

    public Task InitializeAsync()
    {
        // Does not ask for the demo's port; Run reads the port in use from server.Port.
        server.Start(0);
        Log.MessageLogged += Record;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The log event and the messenger are process-wide: a handler left behind would carry over
        // into later tests.
        Log.MessageLogged -= Record;
        ZANDREL.MgrMessenger.Clear();
        await server.DisposeAsync();
    }

    [Fact]
    public void The_network_examples_play_a_round_with_the_game_server_and_leave_it()
    {
        // The index is taken before filtering, so it remains the position among all examples.
        var examples = GuideCompilation.Examples.Select((example, index) => (example.Line, example.Code, Index: index)).Where(e => e.Code.Contains("NetClient", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, examples.Count);
        // Run swaps the port by text replacement, so the example has to contain this very call to
        // reach the test's server.
        Assert.Contains($"Connect(\"127.0.0.1\", {DemoPort}, true)", examples[0].Code, StringComparison.Ordinal);
        using var game = new TestPlayer();

        Run(examples[0]);
        game.Player.PumpUntil(() => Logged("hit "), Patience, () => $"a scored hit; the app logged: {string.Join(" | ", Lines)}; the server: {string.Join(" | ", serverLines)}");

        Assert.Equal("round {\"round\":1,\"seconds\":30}", Lines.First(line => line.StartsWith("round ", StringComparison.Ordinal)));
        Assert.Contains("\"ok\":true", Lines.First(line => line.StartsWith("hit ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(1, server.ClientCount);

        Run(examples[1]);
        game.Player.PumpUntil(() => server.ClientCount == 0, Patience, () => "the server to see the client leave");

        lock (serverLines) Assert.DoesNotContain(serverLines, line => line.Contains("ignored", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, line => line.StartsWith("closed", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    private List<string> Lines
    {
        get
        {
            // Hands out a copy, so callers can enumerate it while Record goes on adding.
            lock (lines) return [.. lines];
        }
    }

    private void Run((int Line, string Code, int Index) example)
    {
        var code = example.Code.Replace(DemoPort, server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var (image, errors) = GuideCompilation.Compile(example.Index, code);
        Assert.True(errors.Count == 0, $"The example at line {example.Line} does not compile:\n{string.Join('\n', errors)}");
        // GuideExample puts loose statements into this class; an example with a namespace, or with
        // types alone, has none and throws here.
        var fragment = Assembly.Load(image).GetType($"GuideFragment{example.Index}", throwOnError: true)!;
        // Run is internal, hence NonPublic. DoNotWrapExceptions lets an example's exception
        // surface as itself, not inside a TargetInvocationException.
        fragment.GetMethod("Run", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private bool Logged(string start)
    {
        lock (lines) return lines.Any(line => line.StartsWith(start, StringComparison.Ordinal));
    }

    private void Record(LogLevel level, string message)
    {
        lock (lines) lines.Add(message);
    }
}
