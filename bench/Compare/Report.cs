/*
 * Writes the samples as a Markdown table, one row per command in the order given. Print works out
 * the first command's medians before the loop, since each row divides its own medians by them. It
 * needs at least one command, and at least one sample under each command's name.
 */
using System.Globalization;

namespace Compare;

/// <summary>The table of medians, spreads and ratios to the first command.</summary>
internal static class Report
{
    public static void Print(TextWriter output, IReadOnlyList<NamedCommand> commands, IReadOnlyDictionary<string, List<Sample>> samples)
    {
        var reference = commands[0].Name;
        var referenceWall = Median(samples[reference], s => s.WallSeconds);
        var referenceCpu = Median(samples[reference], s => s.CpuSeconds);
        output.WriteLine($"{samples[reference].Count} runs each, alternating; ratios are medians over {reference}'s.");
        output.WriteLine("| command | wall median | wall min..max | CPU median | CPU min..max | wall ratio | CPU ratio |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var command in commands)
        {
            var runs = samples[command.Name];
            var wall = Median(runs, s => s.WallSeconds);
            var cpu = Median(runs, s => s.CpuSeconds);
            // The invariant culture keeps the decimal point in the ratios whatever the machine's
            // locale; Ms does the same for the times.
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {command.Name} | {Ms(wall)} | {Ms(runs.Min(s => s.WallSeconds))}..{Ms(runs.Max(s => s.WallSeconds))} | {Ms(cpu)} | {Ms(runs.Min(s => s.CpuSeconds))}..{Ms(runs.Max(s => s.CpuSeconds))} | {wall / referenceWall:F2}x | {cpu / referenceCpu:F2}x |"));
        }
    }

    private static double Median(List<Sample> runs, Func<Sample, double> value)
    {
        // Sorts into a new array, so the caller's list stays in run order.
        var sorted = runs.Select(value).Order().ToArray();
        var middle = sorted.Length / 2;
        // With 10 runs this averages sorted[4] and sorted[5]; with 9 it takes sorted[4].
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static string Ms(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds * 1000:F1} ms");
}
