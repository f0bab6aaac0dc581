using System.Globalization;

namespace Benchmarks.Lobby;

/// <summary>What the process holds at one minute of a soak.</summary>
internal sealed record SoakSample(int Minute, double Elapsed, int Rounds, double ResidentMiB, double AnonymousMiB, double ManagedMiB, long Pinned, long Threads, int Files, int? Textures)
{
    public static SoakSample Take(int minute, double elapsed, int rounds, int? textures) => new(
        minute,
        elapsed,
        rounds,
        Status("VmRSS:") / 1024.0,
        Status("RssAnon:") / 1024.0,
        GC.GetTotalMemory(forceFullCollection: false) / 1048576.0,
        GC.GetGCMemoryInfo().PinnedObjectsCount,
        Status("Threads:"),
        Directory.GetFileSystemEntries("/proc/self/fd").Length,
        textures);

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
        $"| {Minute} ({Elapsed:F2}) | {Rounds} | {ResidentMiB:F1} | {AnonymousMiB:F1} | {ManagedMiB:F1} | {Pinned} | {Threads} | {Files} | {(Textures is { } held ? held.ToString(CultureInfo.InvariantCulture) : "-")} |");
}
