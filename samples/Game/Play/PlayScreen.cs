using System.Globalization;
using System.Numerics;
using Engine.Graphics.Text;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using TargetRush.Data;
using TargetRush.Play.Messages;
using TargetRush.Ui;
using ZANDREL.ATween.Core;
using ZANDREL.Remote;
using Motion = ZANDREL.ATween.ATween;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Play;

/// <summary>
/// The play scene: connects to the game server, starts rounds on request, shows the server's targets
/// and sends every click on one as a hit, keeps score and time, and shows the connection's state
/// with a reconnect button when it has ended. A connect or a round request without an answer says
/// what it waits for and since when, and gives up after its limit.
/// </summary>
public sealed class PlayScreen
{
    /// <summary>Seconds a round request may go without an answer before the connection is given up.</summary>
    public const float RoundAnswerSeconds = 10;

    private readonly RoundClient server;
    private readonly Node area;
    private readonly Label score;
    private readonly Label clock;
    private readonly Label status;
    private readonly Label message;
    private readonly Label heartbeat;
    private readonly Node reconnect;
    private readonly Node start;
    private readonly ResultsPanel results;
    private readonly Dictionary<int, TargetView> targets = [];
    private bool playing;
    private float frameBefore;
    private float frameNow;
    private AnswerWait? waiting;
    private string? givenUpReason;

    private PlayScreen(Node root)
    {
        Fill(Stretched("Background", root), Theme.Night);
        var bar = Placed("Bar", root, Top, new Vector2(4000, 88), Vector2.Zero);
        Fill(bar, Theme.Band);
        score = Text("Score", root, TopLeft, new Vector2(300, 88), new Vector2(32, 0), "Score 0", 34, Theme.Gold, HorizontalAlignment.Left);
        clock = Text("Time", root, Top, new Vector2(300, 88), Vector2.Zero, "Time --", 34, Theme.Snow);
        // The status takes two lines right of the clock for the longest reason a connection ends.
        status = Text("Status", root, TopRight, new Vector2(440, 56), new Vector2(-32, 4), "", 18, Theme.Snow, HorizontalAlignment.Right);
        status.Wrap = true;
        heartbeat = Text("HeartBeat", root, TopRight, new Vector2(440, 24), new Vector2(-32, 60), "", 16, Theme.Mist, HorizontalAlignment.Right);
        status.Node.SetFrameCountDown(NoteFrame);

        var field = Stretched("Field", root);
        var layout = field.GetComponent<RectLayout>()!;
        layout.SizeDelta = new Vector2(-64, -88 - 120);
        layout.AnchoredPosition = new Vector2(0, (88 - 120) / 2f + 16);
        Panel(field, Theme.Band);
        area = Stretched("Area", field, 56);
        message = Text("Message", field, Center, new Vector2(900, 80), Vector2.Zero, "", 34, Theme.Snow);
        message.Wrap = true;
        message.Node.SetFrameCountDown(WatchWait);

        Button("Lobby", root, BottomLeft, new Vector2(200, 64), new Vector2(32, -24), "Lobby", Theme.Snow, Leave, 26);
        start = Button("Start", root, Bottom, new Vector2(300, 72), new Vector2(0, -20), "Start round", Theme.Gold, StartRound, 30);
        reconnect = Button("Reconnect", root, BottomRight, new Vector2(240, 64), new Vector2(-32, -24), "Reconnect", Theme.Coral, Connect, 26);
        results = new ResultsPanel(root, StartRound, Leave);

        server = new RoundClient(root, ServerAddress.Load());
        server.Connected += OnConnected;
        server.Closed += OnClosed;
        server.HeartBeat += () => heartbeat.Text = "Server heartbeat echoed at " + DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        server.RoundStarted += OnRoundStarted;
        server.TargetShown += OnTarget;
        server.HitScored += OnHitScored;
        server.RoundEnded += OnRoundEnded;
        Connect();
    }

    /// <summary>Builds the play scene on its canvas and connects to the game server.</summary>
    public static PlayScreen Open(Node canvas) => new(canvas);

    private void Connect()
    {
        reconnect.Hide();
        start.Hide();
        status.Text = "Connecting to " + server.Address + " ...";
        givenUpReason = null;
        Wait(new AnswerWait("Connecting to the game server", "Connecting to the game server ...", server.ConnectSeconds, Time.SecondsPrecise));
        server.Connect();
    }

    private void OnConnected()
    {
        waiting = null;
        status.Text = "Connected to " + server.Address;
        message.Text = "Press \"Start round\": hit the targets before they fade!";
        start.Show();
    }

    // The heartbeat watch closes the connection in its routine and the client reports that a frame
    // later, so the frame that saw the loss is one of the last two.
    private void OnClosed(NetState state) =>
        ShowClosed(givenUpReason ?? ConnectionText.Reason(state, Math.Max(Time.DeltaSeconds, Math.Max(frameBefore, frameNow))));

    private void ShowClosed(string reason)
    {
        waiting = null;
        status.Text = "Disconnected: " + reason;
        message.Text = "Not connected. Press \"Reconnect\" to try again.";
        EndRound();
        start.Hide();
        reconnect.Show();
    }

    private void StartRound()
    {
        if (!server.IsConnected || playing) return;
        results.Hide();
        Wait(new AnswerWait("Waiting for the server to start the round", "Get ready ...", RoundAnswerSeconds, Time.SecondsPrecise));
        server.StartRound();
    }

    private void OnRoundStarted(RoundStart round)
    {
        waiting = null;
        playing = true;
        start.Hide();
        message.Text = "";
        score.Text = "Score 0";
        clock.Node.SetCountDown((int)Math.Ceiling(round.seconds), left => clock.Text = "Time " + left.ToString(CultureInfo.InvariantCulture));
    }

    private void OnTarget(TargetShown shown)
    {
        if (!playing) return;
        // The server measures y from the bottom and the views from the top, so 0.25 becomes 0.75.
        // Free then moves the target if it would overlap one still shown.
        var at = TargetSpots.Free(new Vector2((float)shown.x, 1 - (float)shown.y), area.GetComponent<RectLayout>()!.Rect.Size, targets.Values.Select(t => t.Position));
        // A click only reports the hit and leaves the entry for OnHitScored to remove; a target
        // that runs out removes itself through the last callback.
        targets[shown.id] = new TargetView(area, shown, at, target => server.Hit(target.Id), target => targets.Remove(target.Id));
    }

    private void OnHitScored(HitResult hit)
    {
        // The target may be gone already, for example cleared by EndRound; a hit that counted
        // still updates the score, which is the server's total and not summed here.
        if (targets.Remove(hit.id, out var target))
        {
            if (hit.ok) target.Burst();
            else target.Vanish();
        }
        if (!hit.ok) return;
        score.Text = "Score " + hit.score.ToString(CultureInfo.InvariantCulture);
        Motion.ATStartNew(score.Node);
        Motion.ATScale(score.Node, new Vector3(1.25f, 1.25f, 1), Vector3.One, 0.3f, Ease.OutBack);
        Motion.ATEndClear(score.Node);
    }

    private void OnRoundEnded(RoundEnd end)
    {
        EndRound();
        start.Show();
        results.Show(end, Profile.OfferScore(end.score));
    }

    // Leaves the targets of a round that is over or cut off.
    private void EndRound()
    {
        playing = false;
        clock.Node.StopTimer();
        clock.Text = "Time --";
        // Vanish stops the target's timer and does not call the expired callback, so the
        // dictionary is not changed while it is being walked.
        foreach (var target in targets.Values) target.Vanish();
        targets.Clear();
    }

    private bool NoteFrame()
    {
        frameBefore = frameNow;
        frameNow = Time.DeltaSeconds;
        return true;
    }

    private void Wait(AnswerWait wait)
    {
        waiting = wait;
        message.Text = wait.Text(Time.SecondsPrecise);
    }

    // Runs every frame for the scene's life: names the wait under way, and gives it up at its limit.
    private bool WatchWait()
    {
        if (waiting is not { } wait) return true;
        var now = Time.SecondsPrecise;
        if (!wait.IsOver(now))
        {
            message.Text = wait.Text(now);
            return true;
        }
        givenUpReason = server.IsConnected
            ? string.Create(CultureInfo.InvariantCulture, $"the round request got no answer in {wait.LimitSeconds} s")
            : ConnectionText.Reason(NetState.ConnTimeOut, Time.DeltaSeconds);
        server.GiveUp();
        ShowClosed(givenUpReason);
        return true;
    }

    private void Leave()
    {
        // Drops the callbacks before closing, so OnClosed does not run on a scene that is being
        // left.
        server.Leave();
        Player.Current.Scenes.LoadScene(ZANDREL.SceneStart.LobbyScene);
    }
}
