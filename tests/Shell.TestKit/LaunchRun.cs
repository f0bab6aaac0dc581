using Engine.Loop;
using Engine.Loop.Timing;

namespace TestKit;

/// <summary>
/// One launch of the app on a headless player with a manual clock. Real HTTP completes in real
/// time, so the run steps 0.1 s frames until a condition holds, bounded in real time against hangs.
/// </summary>
public sealed class LaunchRun : IDisposable
{
    // Only a hang meets it: on a loaded machine the largest runs (100,000 files unpacked, then removed) took over 30 s.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public LaunchRun(Engine.App.ApplicationFacts facts)
    {
        Engine.App.Log.MessageLogged += NoteGameStart;
        Player = new Player(new ManualClock(), facts);
        Player.ExceptionRaised += Errors.Add;
        Player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
        Player.Scenes.SceneLoaded += (_, _) =>
        {
            Preload = Engine.Scene.Node.FindPath("/Canvas")!.GetComponent<Preload>()!;
            Preload.StatusChanged += text => Statuses.Add((Time.SecondsPrecise, text));
            Preload.StallChanged += text => Stalls.Add((Time.SecondsPrecise, text));
        };
        Player.Scenes.LoadScene(LoadingScreen.SceneName);
    }

    public Player Player { get; }

    public Preload Preload { get; private set; } = null!;

    /// <summary>Every text the status line was given, with the frame clock at that moment.</summary>
    public List<(double Time, string Text)> Statuses { get; } = [];

    /// <summary>Every text the line under the progress bar was given (empty when it cleared), with the frame clock.</summary>
    public List<(double Time, string Text)> Stalls { get; } = [];

    public List<Exception> Errors { get; } = [];

    /// <summary>Whether the hand-over started the script game (its entry logs "GameStart").</summary>
    public bool GameStarted { get; private set; }

    public IEnumerable<string> Texts => Statuses.Select(s => s.Text);

    public string LastStatus => Statuses[^1].Text;

    /// <summary>Steps frames until the condition holds.</summary>
    public LaunchRun StepUntil(Func<bool> condition)
    {
        Player.StepUntil(condition, patience: Patience, describe: () => $"a condition; the last status was \"{(Statuses.Count > 0 ? LastStatus : "")}\"");
        return this;
    }

    /// <summary>Steps frames until a status with this text has been shown.</summary>
    public LaunchRun StepUntilStatus(string text) => StepUntil(() => Statuses.Any(s => s.Text == text));

    /// <summary>Steps frames until the update routine has ended (the hand-over or a final state).</summary>
    public LaunchRun RunToEnd() => StepUntil(() => Preload is not null && Player.RunningRoutineCount == 0);

    public void Dispose()
    {
        Engine.App.Log.MessageLogged -= NoteGameStart;
        Player.Dispose();
    }

    private void NoteGameStart(Engine.App.LogLevel level, string text)
    {
        if (text == "GameStart") GameStarted = true;
    }
}
