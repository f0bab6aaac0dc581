using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Loop;
using Xunit;

namespace TestKit;

/// <summary>Base of tests that drive a fresh <see cref="TestPlayer"/>: a headless player on a manual clock that leaves nothing behind.</summary>
// The name of each test project's non-parallel ProcessWide collection.
[Collection("Process-wide state")]
public abstract class PlayerTest : IDisposable
{
    private readonly TestPlayer test;

    protected PlayerTest(IGraphicsDevice? graphics = null, IAudioOutput? audio = null, ApplicationFacts? facts = null) =>
        test = new TestPlayer(facts, graphics, audio);

    protected Player Player => test.Player;

    /// <summary>The player's application facts: a temporary persistent data directory unless the test gave its own.</summary>
    protected ApplicationFacts Facts => test.Facts;

    /// <summary>Exceptions that escaped hooks and routines during frames.</summary>
    protected List<Exception> Errors => test.Errors;

    /// <summary>Runs one frame of 0.1 s.</summary>
    protected void Frame() => test.Frame();

    /// <summary>Ends the player and starts a new one on the same facts, as a restart of the app would.</summary>
    protected void Restart() => test.Restart();

    public virtual void Dispose()
    {
        test.Dispose();
        GC.SuppressFinalize(this);
    }
}
