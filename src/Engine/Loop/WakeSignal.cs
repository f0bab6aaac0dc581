namespace Engine.Loop;

/// <summary>
/// Lets the frame loop rest between frames until a deadline, or until another thread wakes it
/// because something the next frame should see has arrived.
/// </summary>
internal sealed class WakeSignal
{
    private readonly object gate = new();
    private bool raised;

    /// <summary>Ends the current rest, or the next one if none is under way.</summary>
    public void Raise()
    {
        lock (gate)
        {
            raised = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Rests up to <paramref name="longest"/>; true when woken before it was over.</summary>
    public bool Rest(TimeSpan longest)
    {
        lock (gate)
        {
            if (!raised && longest > TimeSpan.Zero) Monitor.Wait(gate, longest);
            var woken = raised;
            raised = false;
            return woken;
        }
    }
}
