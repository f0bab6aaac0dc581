using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;

namespace TestKit;

/// <summary>
/// A headless player on a manual clock, made in one line: unless given facts of its own, its persistent
/// data directory is a new temporary one, deleted on dispose; everything else the engine keeps goes
/// with the player.
/// </summary>
public sealed class TestPlayer : IDisposable
{
    private readonly IGraphicsDevice? graphics;
    private readonly IAudioOutput? audio;
    private readonly bool ownsDataPath;

    public TestPlayer(ApplicationFacts? facts = null, IGraphicsDevice? graphics = null, IAudioOutput? audio = null)
    {
        Log.WriteToFile = false;
        this.graphics = graphics;
        this.audio = audio;
        ownsDataPath = facts is null;
        Facts = facts ?? new ApplicationFacts { PersistentDataPath = Path.Combine(Path.GetTempPath(), "zandrel-test-" + Guid.NewGuid().ToString("N")) };
        Player = Start();
    }

    public Player Player { get; private set; }

    /// <summary>The player's application facts.</summary>
    public ApplicationFacts Facts { get; }

    /// <summary>Exceptions that escaped hooks and routines during frames.</summary>
    public List<Exception> Errors { get; } = [];

    /// <summary>Runs one frame of 0.1 s.</summary>
    public void Frame() => Player.Step(0.1);

    /// <summary>Ends the player and starts a new one on the same facts, as a restart of the app would.</summary>
    public void Restart()
    {
        Player.Dispose();
        Player = Start();
    }

    public void Dispose()
    {
        Player.Dispose();
        if (ownsDataPath && Directory.Exists(Facts.PersistentDataPath)) Directory.Delete(Facts.PersistentDataPath, recursive: true);
    }

    private Player Start()
    {
        var player = new Player(new HeadlessBackend(new ManualClock(), Facts, graphics, audio));
        player.ExceptionRaised += Errors.Add;
        return player;
    }
}
