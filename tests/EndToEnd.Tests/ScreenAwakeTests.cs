/*
 * Checks that Application.SleepTimeout reaches the desktop as D-Bus calls, by standing in for the
 * screen saver and recording what it is asked. The test starts a private bus, registers
 * ScreenSaverService on a connection of its own, points DBUS_SESSION_BUS_ADDRESS at that bus, and
 * only then builds the window and player. It then changes the setting and steps frames until each
 * expected call appears in Calls, the list shared by the service and the test.
 */
using Engine.App;
using Engine.Desktop;
using Engine.Loop;
using Engine.Loop.Timing;
using Tmds.DBus;

namespace EndToEnd.Tests;

/// <summary>"Never sleep" inhibits the freedesktop screen saver on a real session bus, and releases it.</summary>
[Collection(ProcessWide.Name)]
public sealed class ScreenAwakeTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    /// <summary>
    /// Read when the test object is built, before the test overwrites the variable. It is null
    /// where the variable was unset, and writing null back in Dispose removes it again.
    /// </summary>
    private readonly string? sessionBus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    public void Dispose() => Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", sessionBus);

    [SessionBusFact]
    public async Task NeverSleepHoldsTheScreenSaverUntilTurnedOffAndWhileTheWindowIsOpen()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var bus = SessionBus.Start();
        var service = new ScreenSaverService();
        using var serviceConnection = await Task.Run(() => ServeAsync(bus.Address, service));
        // Set only after the service has taken its name, so that an inhibit sent from the window
        // finds somebody to answer on this bus.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus.Address);

        using (var window = new DesktopBackend(new DesktopWindowSettings("Screen saver test", 640, 360), clock: new ManualClock()))
        using (var player = new Player(window))
        {
            Application.SleepTimeout = SleepTimeout.NeverSleep;
            StepUntil(player, () => service.Calls.Count == 1);
            Application.SleepTimeout = SleepTimeout.SystemSetting;
            StepUntil(player, () => service.Calls.Count == 2);
            Application.SleepTimeout = SleepTimeout.NeverSleep;
            // The second inhibit is left held on purpose: the closing "UnInhibit 2" can then only
            // come from disposing the player and the window.
            StepUntil(player, () => service.Calls.Count == 3);
        }

        Assert.Equal(["Inhibit com.zandrel.player: A game is running.", "UnInhibit 1", "Inhibit com.zandrel.player: A game is running.", "UnInhibit 2"], service.Calls);
    }

    // Made off the test's synchronization context: the connection would dispatch the service's calls
    // there, and the test thread is busy stepping frames while it waits for them.
    private static async Task<Connection> ServeAsync(string address, ScreenSaverService service)
    {
        var connection = new Connection(address);
        await connection.ConnectAsync();
        await connection.RegisterObjectAsync(service);
        await connection.RegisterServiceAsync("org.freedesktop.ScreenSaver");
        return connection;
    }

    private static void StepUntil(Player player, Func<bool> done) =>
        player.StepUntil(done, 1 / 60.0, TimeSpan.FromSeconds(10), () => "the screen saver service's call");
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
    /// <summary>
    /// The last cookie handed out. It is incremented before use, so the first Inhibit gets 1 and
    /// the second 2, which the test expects back in the matching UnInhibit calls.
    /// </summary>
    private uint issued;

    public ObjectPath ObjectPath => new("/org/freedesktop/ScreenSaver");

    public List<string> Calls { get; } = [];

    public Task<uint> InhibitAsync(string applicationName, string reasonForInhibit)
    {
        lock (Calls) Calls.Add($"Inhibit {applicationName}: {reasonForInhibit}");
        return Task.FromResult(++issued);
    }

    public Task UnInhibitAsync(uint cookie)
    {
        lock (Calls) Calls.Add($"UnInhibit {cookie}");
        return Task.CompletedTask;
    }
}
