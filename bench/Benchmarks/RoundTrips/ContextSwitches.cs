using System.Globalization;

namespace Benchmarks.RoundTrips;

/// <summary>
/// The context switches of one process so far, summed over its threads from /proc: voluntary ones (a thread
/// blocked and was woken again) and involuntary ones (it was preempted). Zero where /proc is not there.
/// </summary>
internal readonly record struct ContextSwitches(long Voluntary, long Involuntary)
{
    public static ContextSwitches Of(int processId)
    {
        var tasks = $"/proc/{processId}/task";
        if (!Directory.Exists(tasks)) return default;
        long voluntary = 0, involuntary = 0;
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

            voluntary += Field(lines, "voluntary_ctxt_switches:");
            involuntary += Field(lines, "nonvoluntary_ctxt_switches:");
        }

        return new ContextSwitches(voluntary, involuntary);
    }

    public static ContextSwitches operator -(ContextSwitches later, ContextSwitches earlier) =>
        new(later.Voluntary - earlier.Voluntary, later.Involuntary - earlier.Involuntary);

    private static long Field(string[] lines, string name)
    {
        foreach (var line in lines)
        {
            if (line.StartsWith(name, StringComparison.Ordinal)) return long.Parse(line.AsSpan(name.Length), NumberStyles.AllowLeadingWhite, CultureInfo.InvariantCulture);
        }

        return 0;
    }
}
