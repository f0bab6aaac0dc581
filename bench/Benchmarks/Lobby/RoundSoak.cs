using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Engine.Desktop;
using Engine.Graphics.Software;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Benchmarks.Lobby;

/// <summary>
/// A scripted soak of the sample game with real rounds, on the real clock: a game server in a process of its
/// own on loopback, and the game headless (not drawn) or in the app's window. Each round (one every 45 seconds,
/// or as often as asked) opens and closes the settings, shop and QR code dialogs, goes to the Play screen, plays a
/// round of the server's (every target clicked), and goes back to the lobby. Once a minute it prints the resident
/// memory (and its anonymous part), the managed heap and what the collector keeps committed, what native code holds
/// through malloc and the freed bytes malloc keeps, the objects pinned at the last collection, threads, open files and
/// the textures the window's renderer holds, and at the end the slopes from the tenth minute on. With trimming, malloc
/// hands its free pages back to the system before each sample: what the resident size then loses is freed memory the
/// allocator kept, not memory in use.
/// </summary>
internal static class RoundSoak
{
    /// <summary>Seconds from the start of one round to the start of the next, unless asked otherwise.</summary>
    public const double RoundSeconds = 45;

    public static void Print(int minutes, bool window, double roundSeconds, bool trim)
    {
        // The server's round takes two thirds of the soak's: 30 s of every 45.
        using var server = GameServerProcess.Start(roundSeconds * 2 / 3);
        DesktopBackend? desktop = null;
        using var lobby = new IdleLobby(
            facts => window
                ? desktop = new DesktopBackend(new DesktopWindowSettings("Zandrel", 1280, 720), facts, new ManualClock())
                : new DrawingBackend(new ManualClock(), facts, new SoftwareDevice()),
            cache =>
            {
                ZipFile.CreateFromDirectory(Path.Combine(IdleLobby.Scripts, "Bundles", "play"), Path.Combine(cache, "play.ab"));
                File.WriteAllText(Path.Combine(cache, "server.json"), $"{{\"ip\":\"127.0.0.1\",\"port\":{server.Port}}}");
            });
        var frames = new FrameStepper(lobby, window);
        var samples = new List<SoakSample>();
        var budget = GC.GetConfigurationVariables().GetValueOrDefault("GCGen0MaxBudget");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Rounds every {roundSeconds} s {(window ? "in the 1280 × 720 window" : "headless, drawn by the software device")}, game server pid {server.Id} on port {server.Port}; young generation's budget at most {budget} B{(trim ? "; malloc trimmed before each sample" : "")}."));
        Console.WriteLine(SoakSample.Header);
        var watch = Stopwatch.StartNew();
        var rounds = 0;
        var trims = new List<double>();
        // A round starts every 45 s and a sample is taken every minute, late when it falls within a round.
        for (var minute = 0; minute <= minutes;)
        {
            if (watch.Elapsed.TotalMinutes >= minute)
            {
                if (trim)
                {
                    var started = Stopwatch.GetTimestamp();
                    NativeHeap.Trim();
                    trims.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }

                var sample = SoakSample.Take(minute, watch.Elapsed.TotalMinutes, rounds, desktop?.Device.TexturesHeld);
                samples.Add(sample);
                Console.WriteLine(sample.Row());
                minute++;
            }
            else if (watch.Elapsed.TotalSeconds >= rounds * roundSeconds)
            {
                PlayRound(frames);
                rounds++;
            }
            else
            {
                frames.Step();
            }
        }

        var steady = samples.Where(s => s.Minute >= Soak.SteadyFromMinute).ToList();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"From minute {Soak.SteadyFromMinute}: resident {Soak.Slope(steady, s => s.Elapsed, s => s.ResidentMiB):F3} MiB a minute, anonymous {Soak.Slope(steady, s => s.Elapsed, s => s.AnonymousMiB):F3}, managed heap {Soak.Slope(steady, s => s.Elapsed, s => s.ManagedMiB):F3}, GC committed {Soak.Slope(steady, s => s.Elapsed, s => s.CommittedMiB):F3}, malloc in use {Soak.Slope(steady, s => s.Elapsed, s => s.MallocMiB):F3}, malloc free kept {Soak.Slope(steady, s => s.Elapsed, s => s.MallocFreeMiB):F3}, textures held {Soak.Slope(steady, s => s.Elapsed, s => s.Textures ?? 0):F2} a minute; collections {GC.CollectionCount(0)}, {GC.CollectionCount(1)}, {GC.CollectionCount(2)} (generations 0, 1, 2)."));
        if (trims.Count > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"malloc_trim: {trims.Count} calls, {trims.Average():F2} ms on average, {trims.Max():F2} ms at most."));
        var live = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"After a full collection: managed heap {live:F1} MiB live, resident {SoakSample.Status("VmRSS:") / 1024.0:F1} MiB."));
    }

    // One round: the three dialogs, the Play screen's round against the server with every target clicked, the lobby again.
    private static void PlayRound(FrameStepper frames)
    {
        foreach (var (open, close) in Soak.Dialogs)
        {
            Click(open);
            frames.StepFor(0.5);
            Click(close);
            frames.StepFor(0.5);
        }

        Click("/Canvas/Play");
        frames.StepUntil(() => StatusText()?.StartsWith("Connected", StringComparison.Ordinal) == true, "the Play screen to connect");
        Click("/Canvas/Start");
        var clicked = new HashSet<Node>();
        var area = Node.FindPath("/Canvas/Field/Area") ?? throw new InvalidOperationException("No play area.");
        frames.StepUntil(
            () =>
            {
                foreach (var target in area.Children.ToList())
                {
                    if (target.ActiveInHierarchy && target.Name.StartsWith("Target", StringComparison.Ordinal) && clicked.Add(target)) EventSystem.SendClick(target);
                }

                return Node.FindPath("/Canvas/Start")?.ActiveInHierarchy == true && Dialog.Top is not null;
            },
            "the round to end");
        Click("/Canvas/Lobby");
        frames.StepUntil(() => Node.FindPath("/Canvas/Title") is not null && Node.FindPath("/Canvas/Status") is null, "the lobby to open");
    }

    private static string? StatusText() => Node.FindPath("/Canvas/Status")?.GetComponent<Label>()?.Text;

    private static void Click(string path) => EventSystem.SendClick(Node.FindPath(path) ?? throw new InvalidOperationException($"No node {path}."));
}
