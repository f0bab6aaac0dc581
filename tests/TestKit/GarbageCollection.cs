using System.Diagnostics;

namespace TestKit;

/// <summary>
/// Waiting for an object to be collected. An unloaded load context goes in steps (its finalizers run, then
/// a later collection frees it), and a background thread of the runtime may hold it for a moment; on a
/// loaded machine those steps can take longer than any fixed number of back-to-back collections.
/// </summary>
public static class GarbageCollection
{
    /// <summary>How long an object may take to be collected before it counts as held.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Collects, letting finalizers run and giving other threads a moment between passes, until <paramref name="reference"/> is dead; whether it died within <paramref name="patience"/>.</summary>
    public static bool Collected(WeakReference reference, TimeSpan? patience = null)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (!reference.IsAlive) return true;
            if (watch.Elapsed > (patience ?? Patience)) return false;
            Thread.Sleep(10);
        }
    }
}
