using Engine.App;
using Engine.Loop;

namespace Tests.Shared;

/// <summary>Base of tests that drive a fresh player with a manual clock.</summary>
// The name of each test project's non-parallel ProcessWide collection.
[Collection("Process-wide state")]
public abstract class PlayerTest : IDisposable
{
    protected PlayerTest()
    {
        Log.WriteToFile = false;
        Player = new Player(new ManualClock());
        Player.ExceptionRaised += Errors.Add;
    }

    protected Player Player { get; }

    /// <summary>Exceptions that escaped hooks and routines during frames.</summary>
    protected List<Exception> Errors { get; } = [];

    /// <summary>Runs one frame of 0.1 s.</summary>
    protected void Frame() => Player.Step(0.1);

    public virtual void Dispose()
    {
        Player.Dispose();
        GC.SuppressFinalize(this);
    }
}
