using System.Diagnostics;

namespace Benchmarks.RoundTrips;

/// <summary>One measured window against one server: round trips per second, server CPU per round trip, latency percentiles.</summary>
internal sealed record RunResult(double RoundTripsPerSecond, double CpuMicrosecondsPerRoundTrip, double P50Microseconds, double P99Microseconds)
{
    public static RunResult From(List<long> latencies, double seconds, TimeSpan serverCpu)
    {
        latencies.Sort();
        return new RunResult(
            latencies.Count / seconds,
            serverCpu.TotalMicroseconds / latencies.Count,
            Microseconds(latencies[latencies.Count / 2]),
            Microseconds(latencies[(int)(latencies.Count * 0.99)]));
    }

    private static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
