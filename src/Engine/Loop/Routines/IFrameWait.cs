namespace Engine.Loop.Routines;

/// <summary>
/// Something a frame routine can yield to wait on. The scheduler asks once per frame, at the
/// routine pass, whether to keep waiting.
/// </summary>
public interface IFrameWait
{
    /// <summary>True while the routine should keep waiting; asked once per routine pass.</summary>
    bool KeepWaiting { get; }
}
