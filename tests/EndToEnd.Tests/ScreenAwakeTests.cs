using System.Diagnostics;
using Tmds.DBus;

namespace EndToEnd.Tests;

/// <summary>
/// The app's launch sets "never sleep": the window inhibits the freedesktop screen saver on the
/// session bus for as long as it runs, and releases it when the app ends. It runs as its own process,
/// since the session bus is found once a process (and, not found, never again).
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ScreenAwakeTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("zandrel-awake-").FullName;

    public void Dispose() => Directory.Delete(dataHome, recursive: true);

    [SessionBusFact]
    public async Task TheRunningAppHoldsTheScreenSaverAndReleasesItWhenItEnds()
    {
        display.EnsureOpen();
        using var bus = SessionBus.Start();
        var service = new ScreenSaverService();
        using var serviceConnection = await ServeAsync(bus.Address, service);

        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = dataHome };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZandrelClient.dll"));
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        // The resource host is out of reach: a refused loopback proxy keeps the app's requests here.
        start.Environment["HTTPS_PROXY"] = start.Environment["HTTP_PROXY"] = "http://127.0.0.1:9";
        start.Environment.Remove("ZANDREL_HEADLESS");
        using (var app = ChildProcess.Start(start))
        {
            Assert.True(service.WaitForCalls(1, Patience), $"No inhibit call came:\n{string.Join('\n', app.Output)}");
            Assert.Equal(0, Native.Signal(app.Id, Native.SIGTERM));
            Assert.True(app.WaitForExit(Patience), "The app did not stop after SIGTERM.");
        }

        Assert.True(service.WaitForCalls(2, TimeSpan.FromSeconds(10)), string.Join('\n', service.Calls));
        Assert.Equal(["Inhibit com.zandrel.gameshell: A game is running.", "UnInhibit 1"], service.Calls);
    }

    private static async Task<Connection> ServeAsync(string address, ScreenSaverService service)
    {
        var connection = new Connection(address);
        await connection.ConnectAsync();
        await connection.RegisterObjectAsync(service);
        await connection.RegisterServiceAsync("org.freedesktop.ScreenSaver");
        return connection;
    }
}

[DBusInterface("org.freedesktop.ScreenSaver")]
public interface IScreenSaverService : IDBusObject
{
    Task<uint> InhibitAsync(string applicationName, string reasonForInhibit);

    Task UnInhibitAsync(uint cookie);
}

/// <summary>The screen saver of a desktop, as far as the inhibit goes: it notes every call.</summary>
public sealed class ScreenSaverService : IScreenSaverService
{
    private readonly List<string> calls = [];
    /// <summary>
    /// The last cookie handed out. It is incremented before use, so the first Inhibit gets 1 and
    /// the second 2, which the test expects back in the matching UnInhibit calls.
    /// </summary>
    private uint issued;

    public ObjectPath ObjectPath => new("/org/freedesktop/ScreenSaver");

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (calls) return [.. calls];
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> calls came; false when they did not in time.</summary>
    public bool WaitForCalls(int count, TimeSpan patience)
    {
        var deadline = Stopwatch.StartNew();
        lock (calls)
        {
            while (calls.Count < count)
            {
                var left = patience - deadline.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(calls, left)) return calls.Count >= count;
            }
            return true;
        }
    }

    public Task<uint> InhibitAsync(string applicationName, string reasonForInhibit)
    {
        Add($"Inhibit {applicationName}: {reasonForInhibit}");
        return Task.FromResult(Interlocked.Increment(ref issued));
    }

    public Task UnInhibitAsync(uint cookie)
    {
        Add($"UnInhibit {cookie}");
        return Task.CompletedTask;
    }

    private void Add(string call)
    {
        lock (calls)
        {
            calls.Add(call);
            Monitor.PulseAll(calls);
        }
    }
}
