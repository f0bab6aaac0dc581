using System.Diagnostics;

namespace Benchmarks.RoundTrips;

/// <summary>
/// One measured window against one server: round trips per second, server CPU per round trip, latency
/// percentiles, and the server's context switches per round trip (its threads woken after blocking, and preempted).
/// </summary>
internal sealed record RunResult(
    double RoundTripsPerSecond,
    double CpuMicrosecondsPerRoundTrip,
    double P50Microseconds,
    double P99Microseconds,
    double WakeUpsPerRoundTrip,
    double PreemptionsPerRoundTrip)
{
    public static RunResult From(List<long> latencies, double seconds, TimeSpan serverCpu, (long Voluntary, long Involuntary) switches)
    {
        latencies.Sort();
        return new RunResult(
            latencies.Count / seconds,
            serverCpu.TotalMicroseconds / latencies.Count,
            Microseconds(latencies[latencies.Count / 2]),
            Microseconds(latencies[(int)(latencies.Count * 0.99)]),
            (double)switches.Voluntary / latencies.Count,
            (double)switches.Involuntary / latencies.Count);
    }

    private static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
