using System.Diagnostics;
using System.Net;
using ResourceServer;

namespace Resources.Tests;

/// <summary>
/// The resource server while a served path is swapped back and forth, as fast as renames go, with a
/// link out of the root or a FIFO: what it sends is only ever the file inside the root.
/// </summary>
public sealed class ResourceServerRaceTests : IAsyncLifetime
{
    private const int Requests = 20_000;
    private const int MinimumSwaps = 200;
    private const string Inside = "inside the root";
    private const string Secret = "SECRET outside the root";
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-server-race-").FullName;
    private ResourceServerHost server = null!;

    private string Served => Path.Combine(root, "served");

    private string Spare => Path.Combine(root, "spare");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Served, "dir"));
        Directory.CreateDirectory(Path.Combine(root, "outside"));
        Directory.CreateDirectory(Spare);
        await File.WriteAllTextAsync(Path.Combine(Served, "swap.txt"), Inside);
        await File.WriteAllTextAsync(Path.Combine(Served, "dir", "file.txt"), Inside);
        await File.WriteAllTextAsync(Path.Combine(root, "outside", "file.txt"), Secret);
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), Secret);
        server = await ResourceServerHost.StartAsync(new ResourceServerOptions { Root = Served, RequestLog = _ => { } });
    }

    public Task DisposeAsync()
    {
        Directory.Delete(root, recursive: true);
        return Task.CompletedTask;
    }

    [LinuxTheory]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task ASwappedPath_ServesNothingOutsideTheRoot_BlocksNoThread_AndTheStopKeepsItsGrace(string swapIn)
    {
        using var stop = new CancellationTokenSource();
        var swaps = 0;
        var swapper = Task.Run(() => Swap(swapIn, () => Interlocked.Increment(ref swaps), stop.Token));
        var counts = new Dictionary<HttpStatusCode, int>();
        var leaked = 0;
        using (var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) })
        {
            var next = 0;
            var workers = Enumerable.Range(0, 32).Select(_ => Task.Run(async () =>
            {
                // At least the set number of requests, and on until the swaps have had their turn too: a loaded
                // machine may starve the swapper while the requests race through.
                while (Interlocked.Increment(ref next) is var n && (n <= Requests || Volatile.Read(ref swaps) < MinimumSwaps))
                {
                    var path = swapIn == "link" && n % 2 == 0 ? "/dir/file.txt" : "/swap.txt";
                    using var response = await client.GetAsync(server.HttpUrl + path);
                    var body = await response.Content.ReadAsStringAsync();
                    lock (counts)
                    {
                        counts[response.StatusCode] = counts.GetValueOrDefault(response.StatusCode) + 1;
                        if (body.Contains("SECRET", StringComparison.Ordinal)) leaked++;
                        else if (response.StatusCode == HttpStatusCode.OK) Assert.Equal(Inside, body);
                    }
                }
            })).ToList();
            await Task.WhenAll(workers);
        }
        await stop.CancelAsync();
        await swapper;

        Assert.Equal(0, leaked);
        Assert.InRange(counts.Values.Sum(), Requests, int.MaxValue);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.NotFound], counts.Keys.Order());
        Assert.InRange(swaps, MinimumSwaps, int.MaxValue);
        var stopping = Stopwatch.StartNew();
        await server.DisposeAsync();
        Assert.InRange(stopping.Elapsed, TimeSpan.Zero, ResourceServerHost.ShutdownGrace);
    }

    /// <summary>Renames a link (or FIFO) and a regular file over the served paths in turn until stopped, counting each swap.</summary>
    private void Swap(string swapIn, Action swapped, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var spare = Path.Combine(Spare, "entry");
            if (swapIn == "link")
            {
                File.CreateSymbolicLink(spare, Path.Combine(root, "secret.txt"));
                Rename(spare, Path.Combine(Served, "swap.txt"));
                Directory.Move(Path.Combine(Served, "dir"), Path.Combine(Spare, "dir"));
                Directory.CreateSymbolicLink(Path.Combine(Served, "dir"), Path.Combine(root, "outside"));
                File.Delete(Path.Combine(Served, "dir"));
                Directory.Move(Path.Combine(Spare, "dir"), Path.Combine(Served, "dir"));
            }
            else
            {
                if (!SpecialFile.TryMake(spare, "p")) throw new InvalidOperationException("mkfifo failed");
                Rename(spare, Path.Combine(Served, "swap.txt"));
            }
            File.WriteAllText(spare, Inside);
            Rename(spare, Path.Combine(Served, "swap.txt"));
            swapped();
        }
    }

    // rename(2) replaces the target at once, whatever either entry is; a link is moved, not followed.
    private static void Rename(string source, string target) => File.Move(source, target, overwrite: true);
}
