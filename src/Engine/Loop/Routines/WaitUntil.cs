namespace Engine.Loop.Routines;

/// <summary>Yield from a frame routine to resume in the first routine pass in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IFrameWait
{
    /// <summary>True until the condition holds; it is asked once per routine pass.</summary>
    public bool KeepWaiting => !condition();
}
