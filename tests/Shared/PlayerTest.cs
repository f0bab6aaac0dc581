using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Loop;

namespace Tests.Shared;

/// <summary>
/// Base of tests that drive a fresh headless player with a manual clock. Unless the test gives
/// facts of its own, the persistent data directory is a new temporary one, deleted with the test;
/// everything else the engine keeps goes with the player.
/// </summary>
// The name of each test project's non-parallel ProcessWide collection.
[Collection("Process-wide state")]
public abstract class PlayerTest : IDisposable
{
    private readonly IGraphicsDevice? graphics;
    private readonly IAudioOutput? audio;
    private readonly bool ownsDataPath;

    protected PlayerTest(IGraphicsDevice? graphics = null, IAudioOutput? audio = null, ApplicationFacts? facts = null)
    {
        Log.WriteToFile = false;
        this.graphics = graphics;
        this.audio = audio;
        ownsDataPath = facts is null;
        Facts = facts ?? new ApplicationFacts { PersistentDataPath = Path.Combine(Path.GetTempPath(), "zandrel-test-" + Guid.NewGuid().ToString("N")) };
        Player = Start();
    }

    protected Player Player { get; private set; }

    /// <summary>The player's application facts: a temporary persistent data directory.</summary>
    protected ApplicationFacts Facts { get; }

    /// <summary>Exceptions that escaped hooks and routines during frames.</summary>
    protected List<Exception> Errors { get; } = [];

    /// <summary>Runs one frame of 0.1 s.</summary>
    protected void Frame() => Player.Step(0.1);

    /// <summary>Ends the player and starts a new one on the same facts, as a restart of the app would.</summary>
    protected void Restart()
    {
        Player.Dispose();
        Player = Start();
    }

    private Player Start()
    {
        var player = new Player(new HeadlessBackend(new ManualClock(), Facts, graphics, audio));
        player.ExceptionRaised += Errors.Add;
        return player;
    }

    public virtual void Dispose()
    {
        Player.Dispose();
        if (ownsDataPath && Directory.Exists(Facts.PersistentDataPath)) Directory.Delete(Facts.PersistentDataPath, recursive: true);
        GC.SuppressFinalize(this);
    }
}
