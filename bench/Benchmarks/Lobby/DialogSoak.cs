using System.Globalization;
using Engine.Graphics.Software;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Benchmarks.Lobby;

/// <summary>
/// A scripted soak of the sample game's lobby, headless on a manual clock stepped as fast as it goes: each
/// 45-second round opens and closes the settings, shop and QR code dialogs (clicks on their buttons) and
/// leaves the lobby idle for the rest. Prints the resident memory and the managed heap once a simulated
/// minute, their slopes from the tenth minute on, and the heap that is live after a full collection at the end.
/// </summary>
internal static class DialogSoak
{
    private const int RoundSeconds = 45;
    private const int DialogSeconds = 2;

    public static void Print(int minutes)
    {
        using var lobby = new IdleLobby(facts => new HeadlessBackend(new ManualClock(), facts, new SoftwareDevice()));
        var samples = new List<(double Minute, double ResidentMiB, double ManagedMiB)>();
        Console.WriteLine("| minute | rounds | resident MiB | managed heap MiB (with garbage not yet collected) |");
        Console.WriteLine("|---|---|---|---|");
        var frame = 0L;
        var rounds = 0;
        for (var minute = 0; minute <= minutes; minute++)
        {
            var sample = (minute, ResidentMiB(), GC.GetTotalMemory(forceFullCollection: false) / 1048576.0);
            samples.Add(sample);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {minute} | {rounds} | {sample.Item2:F1} | {sample.Item3:F1} |"));
            var minuteEnd = (minute + 1L) * 60 * Soak.FramesPerSecond;
            while (frame < minuteEnd)
            {
                var inRound = frame % (RoundSeconds * Soak.FramesPerSecond);
                if (inRound == 0) rounds++;
                var dialog = (int)(inRound / (DialogSeconds * Soak.FramesPerSecond));
                var step = inRound % (DialogSeconds * Soak.FramesPerSecond);
                if (dialog < Soak.Dialogs.Length && step == 0) Click(Soak.Dialogs[dialog].Open, shown: true);
                if (dialog < Soak.Dialogs.Length && step == Soak.FramesPerSecond) Click(Soak.Dialogs[dialog].Close, shown: false);
                lobby.Step();
                frame++;
            }
        }

        var steady = samples.Where(s => s.Minute >= Soak.SteadyFromMinute).ToList();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"From minute {Soak.SteadyFromMinute}: resident {Soak.Slope(steady, s => s.Minute, s => s.ResidentMiB):F3} MiB a minute, managed heap {Soak.Slope(steady, s => s.Minute, s => s.ManagedMiB):F3} MiB a minute; collections {GC.CollectionCount(0)}, {GC.CollectionCount(1)}, {GC.CollectionCount(2)} (generations 0, 1, 2)."));
        var live = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"After a full collection: managed heap {live:F1} MiB live, resident {ResidentMiB():F1} MiB."));
    }

    // A click on a button, and a check that it opened or closed its dialog.
    private static void Click(string path, bool shown)
    {
        EventSystem.SendClick(Node.FindPath(path) ?? throw new InvalidOperationException($"No node {path}."));
        if (Dialog.Top is not null != shown) throw new InvalidOperationException($"A click on {path} did not {(shown ? "open" : "close")} its dialog.");
    }

    private static double ResidentMiB() => SoakSample.Status("VmRSS:") / 1024.0;
}
