namespace Engine.Desktop;

/// <summary>
/// Tells a pointer event queue that was set up but delivers nothing: the window library saw a button
/// go down, yet the queue has never reported a single event. The queues hand every event on to the
/// window library (or, on X11, take its pointer events away), so a working queue has always reported
/// the press by the poll in which the window library sees it.
/// </summary>
internal sealed class PointerQueueWatch
{
    private long delivered;

    /// <summary>Whether the queue has yet to deliver its first event; once it has, there is nothing left to watch.</summary>
    public bool IsWatching => delivered == 0;

    /// <summary>Counts one poll's events; true once the queue is to be given up for the window library's polling.</summary>
    public bool IsSilent(int deliveredThisPoll, bool windowLibrarySawAPress)
    {
        delivered += deliveredThisPoll;
        return delivered == 0 && windowLibrarySawAPress;
    }
}
