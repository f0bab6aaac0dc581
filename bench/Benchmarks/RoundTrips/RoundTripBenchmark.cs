/*
 * Puts two server processes under the same closed-loop load and writes the comparison to the
 * console as a Markdown table. RunAsync starts both servers and calls MeasureAsync once per server
 * and round; that connects the clients, warms up, reads the server's counters around the window
 * and turns the latencies into a RunResult. Row and RatioRow reduce the lists of results through
 * Spread. The servers live through the whole benchmark, and their RoundTrips add up over the runs
 * until Totals divides by them.
 */
using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.RoundTrips;

/// <summary>
/// The game server's round trips against a bare frame echo server on loopback: for each client count,
/// runs against the two servers in turn (the order swapped every round), each run a fresh set of
/// closed-loop clients that each send one enciphered hit frame and wait for the reply. Prints the
/// medians with min..max and the median of the per-round ratios.
/// </summary>
internal static class RoundTripBenchmark
{
    private const int ConcurrentConnects = 32;

    public static async Task RunAsync(IReadOnlyList<int> clientCounts, int rounds, TimeSpan warmup, TimeSpan window)
    {
        using var echo = ServerProcess.Start("echo");
        using var game = ServerProcess.Start("game");
        var request = RoundTripServer.HitFrame();
        var output = Console.Out;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds per client count, servers alternating, {warmup.TotalSeconds:F1} s warm-up and {window.TotalSeconds:F1} s measured per run; ratios: game over echo, median of the rounds' ratios."));
        output.WriteLine("| clients | server | round trips/s | CPU us per round trip | p50 us | p99 us | wake-ups per round trip | preemptions per round trip |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        // The results of these two runs are dropped: they exercise both servers before the first
        // run that counts. Their round trips still go into the totals.
        await MeasureAsync(echo, 50, request, warmup, window);
        await MeasureAsync(game, 50, request, warmup, window);
        foreach (var clients in clientCounts)
        {
            var results = new Dictionary<string, List<RunResult>> { [echo.Kind] = [], [game.Kind] = [] };
            for (var round = 0; round < rounds; round++)
            {
                ServerProcess[] order = round % 2 == 0 ? [echo, game] : [game, echo];
                // Whichever server goes first, both lists gain one result per round, so the same
                // index means the same round in both. RatioRow relies on this.
                foreach (var server in order) results[server.Kind].Add(await MeasureAsync(server, clients, request, warmup, window));
            }

            foreach (var kind in RoundTripServer.Kinds) output.WriteLine(Row(clients, kind, results[kind]));
            output.WriteLine(RatioRow(clients, results[echo.Kind], results[game.Kind]));
        }

        // Stopping comes after the last client count because the line that Stop returns covers the
        // server's whole run.
        foreach (var server in new[] { echo, game }) output.WriteLine(Totals(server, server.Stop()));
    }

    private static string Totals(ServerProcess server, string line)
    {
        // The line must hold at least four integers separated by single spaces: the bytes
        // allocated, then the collections of generations 0, 1 and 2.
        var values = line.Split(' ').Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{server.Kind} server: {values[0]:N0} B allocated over {server.RoundTrips:N0} round trips ({(double)values[0] / server.RoundTrips:F0} B each, start-up included); collections {values[1]}, {values[2]}, {values[3]} (generations 0, 1, 2).");
    }

    private static async Task<RunResult> MeasureAsync(ServerProcess server, int count, byte[] request, TimeSpan warmup, TimeSpan window)
    {
        // All clients are connected before any starts its loop, so connecting takes no part of the
        // warm-up.
        var clients = await ConnectAsync(server.Port, count, request);
        // One window object is shared by the run's clients, so a single phase change reaches them
        // all.
        var phases = new MeasureWindow();
        var running = clients.Select(client => Task.Run(() => client.RunAsync(phases))).ToArray();
        await Task.Delay(warmup);
        // The counters are read just before the window opens and again just after it closes, so
        // the differences leave out the warm-up. A client records a trip if the window is open
        // when the reply arrives: one begun in the warm-up can count, and one still in flight at
        // the close does not.
        var cpuBefore = server.ProcessorTime;
        var switchesBefore = server.Switches;
        var clock = Stopwatch.StartNew();
        phases.Open();
        await Task.Delay(window);
        phases.Close();
        // The rate is worked out from the time measured, as the delay may last longer than asked.
        var seconds = clock.Elapsed.TotalSeconds;
        var cpu = server.ProcessorTime - cpuBefore;
        var switches = server.Switches.Since(switchesBefore);
        // Clients look at the phase only between trips, so each first finishes the one in flight.
        // If a reply never comes, the wait ends in a TimeoutException after 30 seconds instead of
        // hanging. The latency lists are read only after this, when no client is adding to them.
        await Task.WhenAll(running).WaitAsync(TimeSpan.FromSeconds(30));
        // Warm-up trips are included here, to match an allocation figure that includes the warm-up
        // too.
        server.RoundTrips += clients.Sum(client => client.RoundTrips);
        foreach (var client in clients) client.Dispose();
        return RunResult.From([.. clients.SelectMany(client => client.Latencies)], seconds, cpu, switches);
    }

    // A few connects at a time: the servers' listen backlog is 64.
    private static async Task<ClosedLoopClient[]> ConnectAsync(int port, int count, byte[] request)
    {
        var clients = new ClosedLoopClient[count];
        using var slots = new SemaphoreSlim(ConcurrentConnects);
        // Each task writes only its own array slot, so the array needs no lock, and the semaphore
        // bounds how many connects are pending.
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await slots.WaitAsync();
            try
            {
                clients[i] = await ClosedLoopClient.ConnectAsync(port, request);
            }
            finally
            {
                slots.Release();
            }
        }));
        return clients;
    }

    private static string Row(int clients, string kind, List<RunResult> runs) => string.Create(
        CultureInfo.InvariantCulture,
        $"| {clients:N0} | {kind} | {Spread(runs, r => r.RoundTripsPerSecond, "N0")} | {Spread(runs, r => r.CpuMicrosecondsPerRoundTrip, "F2")} | {Spread(runs, r => r.P50Microseconds, "F0")} | {Spread(runs, r => r.P99Microseconds, "F0")} | {Spread(runs, r => r.WakeUpsPerRoundTrip, "F2")} | {Spread(runs, r => r.PreemptionsPerRoundTrip, "F2")} |");

    private static string RatioRow(int clients, List<RunResult> echo, List<RunResult> game)
    {
        // RunResult serves here as a holder of ratios, so that Spread can format them like
        // measurements. A round with 80,000 trips a second for the game and 100,000 for the echo
        // gives 0.80.
        List<RunResult> ratios = [.. echo.Zip(game, (e, g) => new RunResult(
            g.RoundTripsPerSecond / e.RoundTripsPerSecond,
            g.CpuMicrosecondsPerRoundTrip / e.CpuMicrosecondsPerRoundTrip,
            g.P50Microseconds / e.P50Microseconds,
            g.P99Microseconds / e.P99Microseconds,
            g.WakeUpsPerRoundTrip / e.WakeUpsPerRoundTrip,
            g.PreemptionsPerRoundTrip / e.PreemptionsPerRoundTrip))];
        return string.Create(
            CultureInfo.InvariantCulture,
            $"| {clients:N0} | game / echo | {Spread(ratios, r => r.RoundTripsPerSecond, "F2")} | {Spread(ratios, r => r.CpuMicrosecondsPerRoundTrip, "F2")} | {Spread(ratios, r => r.P50Microseconds, "F2")} | {Spread(ratios, r => r.P99Microseconds, "F2")} | {Spread(ratios, r => r.WakeUpsPerRoundTrip, "F2")} | {Spread(ratios, r => r.PreemptionsPerRoundTrip, "F2")} |");
    }

    /// <summary>
    /// Gives the median with the lowest and highest value, and needs at least one run. With an even
    /// count the median is the mean of the middle two: 1, 2, 4 and 9 in format F2 give "3.00
    /// (1.00..9.00)".
    /// </summary>
    private static string Spread(List<RunResult> runs, Func<RunResult, double> value, string format)
    {
        var sorted = runs.Select(value).Order().ToArray();
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{median.ToString(format, CultureInfo.InvariantCulture)} ({sorted[0].ToString(format, CultureInfo.InvariantCulture)}..{sorted[^1].ToString(format, CultureInfo.InvariantCulture)})");
    }
}
