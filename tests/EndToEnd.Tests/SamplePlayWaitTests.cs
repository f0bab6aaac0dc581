/*
 * Drives a packed copy of the sample game headlessly against local TCP peers that never reply, and
 * checks what the Play screen says as simulated time passes. The constructor packs the game and
 * fills a cache folder, then StartPlay writes the peer's port there, boots the script host and
 * steps frames until the Play screen exists. From then on each test alternates between stepping
 * time and reading labels or button visibility. Script exceptions gather in one list that both
 * tests expect to be empty.
 */
using System.Net;
using System.Net.Sockets;
using Demo;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game's Play screen against game servers that do not answer: a connect that gets no answer
/// and a round request to a peer that accepts and stays silent are named in words with their seconds and
/// their limit, and end with the reason and the Reconnect button. The frame clock is stepped by hand.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SamplePlayWaitTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-play-").FullName;
    private readonly ApplicationFacts facts;
    private readonly string cache;
    /// <summary>
    /// Filled through the player's ExceptionRaised event, so a script error fails the closing
    /// assertion instead of passing unnoticed.
    /// </summary>
    private readonly List<Exception> errors = [];

    public SamplePlayWaitTests()
    {
        Log.WriteToFile = false;
        facts = new ApplicationFacts { PersistentDataPath = Path.Combine(root, "data") };
        var repository = Repository.Locate(AppContext.BaseDirectory);
        // The field initializer for root has already run here, so all packing output lands in the
        // folder that Dispose deletes.
        var packed = DemoPackage.Run(new DemoGame(repository.GameProject), new GameBuild(Path.Combine(AppContext.BaseDirectory, "games", "Game.dll"), ["ui"]), Path.Combine(root, "work"), Path.Combine(root, "www"), Path.Combine(root, "streaming"), 18481);
        cache = Directory.CreateDirectory(Path.Combine(facts.PersistentDataPath, "dcache")).FullName;
        // The packed downloads go straight into the cache, since no resource server is started for
        // these tests.
        foreach (var file in Directory.GetFiles(packed.DownloadFolder)) File.Copy(file, Path.Combine(cache, Path.GetFileName(file)), overwrite: true);
    }

    public void Dispose()
    {
        // The messenger is reached statically and outlives this test instance, so it is emptied
        // before another test runs.
        ZANDREL.MgrMessenger.Clear();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_round_request_the_server_never_answers_counts_its_seconds_then_gives_up_with_the_reason_and_Reconnect()
    {
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only after
        // Start.
        using var peer = new TcpListener(IPAddress.Loopback, 0);
        peer.Start();
        using var player = StartPlay(((IPEndPoint)peer.LocalEndpoint).Port);
        // Blocks until the game's connection arrives, then holds it open without ever writing to
        // it.
        using var accepted = peer.AcceptSocket();
        player.PumpUntil(() => Message() == "Press \"Start round\": hit the targets before they fade!");

        Click("/Canvas/Start");
        // This extra frame puts the later checks just past the whole second: 0.125 + 3 = 3.125 s,
        // then 10.125 s against the limit of 10 s.
        player.Step(0.125);
        Assert.Equal("Get ready ...", Message());
        StepSeconds(player, 3);
        Assert.Equal("Waiting for the server to start the round: no answer for 3 s, giving up after 10 s", Message());
        Assert.False(Active("/Canvas/Reconnect"));
        StepSeconds(player, 7);

        Assert.Equal("Disconnected: the round request got no answer in 10 s", Status());
        Assert.True(Active("/Canvas/Reconnect"));
        Assert.False(Active("/Canvas/Start"));
        // The close the give-up caused is reported later and keeps the reason.
        StepSeconds(player, 1);
        Assert.Equal("Disconnected: the round request got no answer in 10 s", Status());
        Assert.Empty(errors);
    }

    [Fact]
    public void A_connect_that_gets_no_answer_counts_its_seconds_then_gives_up_with_the_reason_and_Reconnect()
    {
        // A listener whose one-place queue is taken drops every further handshake unanswered.
        using var peer = new TcpListener(IPAddress.Loopback, 0);
        peer.Start(0);
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        filler.Connect(peer.LocalEndpoint);
        using var player = StartPlay(((IPEndPoint)peer.LocalEndpoint).Port);

        Assert.Equal("Connecting to the game server ...", Message());
        StepSeconds(player, 3);
        Assert.Equal("Connecting to the game server: no answer for 3 s, giving up after 5 s", Message());
        Assert.False(Active("/Canvas/Reconnect"));
        StepSeconds(player, 2);

        Assert.Equal("Disconnected: the server could not be reached", Status());
        Assert.True(Active("/Canvas/Reconnect"));
        // No frame is stepped before the next assertions, so the click itself must restore the
        // first message and hide the button.
        Click("/Canvas/Reconnect");
        Assert.Equal("Connecting to the game server ...", Message());
        Assert.False(Active("/Canvas/Reconnect"));
        Assert.Empty(errors);
    }

    private Player StartPlay(int port)
    {
        // Written before the host starts, so the game finds this test's port in its cache.
        File.WriteAllText(Path.Combine(cache, "server.json"), $"{{\"ip\":\"127.0.0.1\",\"port\":{port}}}");
        var player = new Player(new HeadlessBackend(new ManualClock(), facts));
        player.ExceptionRaised += errors.Add;
        player.Screen.SetSize(1280, 720);
        var host = ScriptHost.Instance;
        host.Init(Path.Combine(cache, "game.dat"));
        // Subscribed before StartGame so that the first scene's load is also reported to the host.
        player.Scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();
        player.StepUntil(() => Node.FindPath("/Canvas/Reward") is not null, frameSeconds: 0.125);
        Player.Current.Scenes.LoadScene("Play");
        // Reconnect exists in the scene even while hidden, so finding it shows that Play is loaded
        // and says nothing about a failed connection.
        player.StepUntil(() => Node.FindPath("/Canvas/Reconnect") is not null, frameSeconds: 0.125);
        return player;
    }

    // Frames of 1/8 s add up to whole seconds exactly.
    private static void StepSeconds(Player player, int seconds)
    {
        // Three seconds are 24 frames, for example.
        for (var frame = 0; frame < seconds * 8; frame++) player.Step(0.125);
    }

    private static string Message() => Node.FindPath("/Canvas/Field/Message")!.GetComponent<Label>()!.Text;

    private static string Status() => Node.FindPath("/Canvas/Status")!.GetComponent<Label>()!.Text;

    private static bool Active(string path) => Node.FindPath(path)!.ActiveInHierarchy;

    /// <summary>
    /// Invokes the handler directly, without pointer input or a hit test.
    /// </summary>
    private static void Click(string path) => Node.FindPath(path)!.GetComponent<Button>()!.OnClick.Invoke();
}
