using System.Diagnostics;
using System.Diagnostics.Tracing;
using Engine.App;
using Engine.Desktop;
using Engine.Loop;
using Engine.Loop.Timing;

namespace Benchmarks.Lobby;

/// <summary>
/// What an idle lobby frame allocates: bytes per frame over many frames after a warm-up, and the types the runtime's
/// allocation samples (one about every 100 KB) name, most sampled first. Drawn headless by the software
/// device, or in the app's window (which needs a display).
/// </summary>
internal static class IdleAllocation
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(12);

    public static void Print(int frames, bool window)
    {
        using var lobby = window ? new IdleLobby(WindowBackend) : new IdleLobby();
        // The countdown runs on the wall clock: warm up until it has shown every digit (30 to 18 s), at least 600 frames.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < 600 || warmUp.Elapsed < WarmUp; i++) lobby.Step();
        using var samples = new AllocationSamples();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) lobby.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{frames} idle lobby frames {(window ? "in a window" : "drawn headless")}: {bytes} B, {(double)bytes / frames:F1} B per frame");
        foreach (var (type, count) in samples.Counts.OrderByDescending(c => c.Value)) Console.WriteLine($"{count,6}  {type}");
    }

    // The app's window at its size, on a manual clock (frames still wait for their sixtieth of a second).
    private static IPlayerBackend WindowBackend(ApplicationFacts facts) => new DesktopBackend(new DesktopWindowSettings("Zandrel", 1280, 720), facts, new ManualClock());

    private sealed class AllocationSamples : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;

        public Dictionary<string, int> Counts { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs data)
        {
            if (data.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || data.PayloadNames is null) return;
            var type = data.Payload![data.PayloadNames.IndexOf("TypeName")] as string ?? "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
