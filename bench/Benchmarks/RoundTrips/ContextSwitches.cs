using System.Globalization;

namespace Benchmarks.RoundTrips;

/// <summary>
/// The context switches of one process's threads, read from /proc: voluntary ones (a thread blocked and was
/// woken again) and involuntary ones (it was preempted), per thread, so a window counts the threads alive at
/// its end: those born in it whole, those that ended in it not at all. Empty where /proc is not there.
/// </summary>
internal sealed class ContextSwitches
{
    private readonly Dictionary<int, (long Voluntary, long Involuntary)> threads;

    private ContextSwitches(Dictionary<int, (long Voluntary, long Involuntary)> threads) => this.threads = threads;

    public static ContextSwitches Of(int processId)
    {
        var threads = new Dictionary<int, (long Voluntary, long Involuntary)>();
        var tasks = $"/proc/{processId}/task";
        if (!Directory.Exists(tasks)) return new ContextSwitches(threads);
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines(Path.Combine(task, "status"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // the thread ended meanwhile
            }

            threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (Field(lines, "voluntary_ctxt_switches:"), Field(lines, "nonvoluntary_ctxt_switches:"));
        }

        return new ContextSwitches(threads);
    }

    /// <summary>Switches since <paramref name="earlier"/>: voluntary and involuntary.</summary>
    public (long Voluntary, long Involuntary) Since(ContextSwitches earlier)
    {
        long voluntary = 0, involuntary = 0;
        foreach (var (thread, now) in threads)
        {
            var before = earlier.threads.GetValueOrDefault(thread);
            voluntary += now.Voluntary - before.Voluntary;
            involuntary += now.Involuntary - before.Involuntary;
        }

        return (voluntary, involuntary);
    }

    private static long Field(string[] lines, string name)
    {
        foreach (var line in lines)
        {
            if (line.StartsWith(name, StringComparison.Ordinal)) return long.Parse(line.AsSpan(name.Length), NumberStyles.AllowLeadingWhite, CultureInfo.InvariantCulture);
        }

        return 0;
    }
}
