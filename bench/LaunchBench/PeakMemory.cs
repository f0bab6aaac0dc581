namespace LaunchBench;

/// <summary>The process's resident memory from /proc (Linux): the current size and the peak since the last reset.</summary>
internal static class PeakMemory
{
    /// <summary>Starts a new peak: the kernel's high-water mark drops to the current resident size.</summary>
    public static void Reset() => File.WriteAllText("/proc/self/clear_refs", "5");

    /// <summary>Resident size now, in bytes.</summary>
    public static long Resident => Read("VmRSS:");

    /// <summary>Highest resident size since the last <see cref="Reset"/>, in bytes.</summary>
    public static long Peak => Read("VmHWM:");

    private static long Read(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            return long.Parse(line[field.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException($"/proc/self/status has no {field}");
    }
}
