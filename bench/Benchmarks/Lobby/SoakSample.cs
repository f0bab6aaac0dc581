using System.Globalization;

namespace Benchmarks.Lobby;

/// <summary>
/// What the process holds at one minute of a soak: resident memory and its anonymous part, and of that the managed
/// heap (with garbage not yet collected) and what the collector keeps committed, what native code holds through malloc and
/// the freed bytes malloc keeps, then pinned objects, threads, open files and the renderer's textures.
/// </summary>
internal sealed record SoakSample(int Minute, double Elapsed, int Rounds, double ResidentMiB, double AnonymousMiB, double ManagedMiB, double CommittedMiB, double MallocMiB, double MallocFreeMiB, long Pinned, long Threads, int Files, int? Textures)
{
    public const string Header = "| minute (taken at) | rounds | resident MiB | anonymous MiB | managed heap MiB | GC committed MiB (at the last collection) | malloc in use MiB | malloc free kept MiB | pinned objects | threads | files | textures held |\n|---|---|---|---|---|---|---|---|---|---|---|---|";

    public static SoakSample Take(int minute, double elapsed, int rounds, int? textures)
    {
        var collector = GC.GetGCMemoryInfo();
        return new(
            minute,
            elapsed,
            rounds,
            Status("VmRSS:") / 1024.0,
            Status("RssAnon:") / 1024.0,
            GC.GetTotalMemory(forceFullCollection: false) / 1048576.0,
            collector.TotalCommittedBytes / 1048576.0,
            NativeHeap.InUseMiB,
            NativeHeap.FreeHeldMiB,
            collector.PinnedObjectsCount,
            Status("Threads:"),
            Directory.GetFileSystemEntries("/proc/self/fd").Length,
            textures);
    }

    /// <summary>A number of /proc/self/status, in kB for sizes.</summary>
    public static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal)) return long.Parse(line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }

        return -1;
    }

    public string Row() => string.Create(
        CultureInfo.InvariantCulture,
        $"| {Minute} ({Elapsed:F2}) | {Rounds} | {ResidentMiB:F1} | {AnonymousMiB:F1} | {ManagedMiB:F1} | {CommittedMiB:F1} | {MallocMiB:F1} | {MallocFreeMiB:F1} | {Pinned} | {Threads} | {Files} | {(Textures is { } held ? held.ToString(CultureInfo.InvariantCulture) : "-")} |");
}
