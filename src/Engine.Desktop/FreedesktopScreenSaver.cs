using System.Runtime.CompilerServices;
using Engine.App;
using Tmds.DBus;

[assembly: InternalsVisibleTo(Connection.DynamicAssemblyName)]

namespace Engine.Desktop;

/// <summary>
/// The screen-saver inhibit of Linux desktops: Inhibit and UnInhibit of the freedesktop
/// ScreenSaver service on the session bus. The calls run off the main thread, one after the other;
/// without a bus or a service the screen simply may sleep, with one info line.
/// </summary>
internal sealed class FreedesktopScreenSaver(string? busAddress) : IScreenSaverInhibitor
{
    private static readonly TimeSpan ShutdownPatience = TimeSpan.FromSeconds(2);

    private Task queue = Task.CompletedTask;
    private Connection? connection;
    private uint? cookie;

    public void Hold(string application, string reason) => Enqueue(async () =>
    {
        if (cookie is not null) return;
        var service = await ServiceAsync().ConfigureAwait(false);
        if (service is not null) cookie = await service.InhibitAsync(application, reason).ConfigureAwait(false);
    });

    public void Release() => Enqueue(async () =>
    {
        if (cookie is not { } held || connection is null) return;
        cookie = null;
        await Proxy(connection).UnInhibitAsync(held).ConfigureAwait(false);
    });

    /// <summary>Waits (briefly) for the calls under way, so a release at exit reaches the service; then closes the bus.</summary>
    public void Dispose()
    {
        try
        {
            _ = queue.Wait(ShutdownPatience);
        }
        catch (AggregateException)
        {
        }
        connection?.Dispose();
        connection = null;
    }

    private void Enqueue(Func<Task> call)
    {
        queue = queue.ContinueWith(_ => RunAsync(call), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    private static async Task RunAsync(Func<Task> call)
    {
        try
        {
            await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusException or ConnectException or InvalidOperationException or IOException)
        {
            Log.Info($"The screen may sleep: the screen saver cannot be inhibited ({e.Message}).");
        }
    }

    private async Task<IScreenSaver?> ServiceAsync()
    {
        if (connection is null)
        {
            if (string.IsNullOrEmpty(busAddress))
            {
                Log.Info("The screen may sleep: there is no session bus to inhibit the screen saver on.");
                return null;
            }
            var opened = new Connection(busAddress);
            await opened.ConnectAsync().ConfigureAwait(false);
            connection = opened;
        }
        return Proxy(connection);
    }

    private static IScreenSaver Proxy(Connection bus) => bus.CreateProxy<IScreenSaver>("org.freedesktop.ScreenSaver", new ObjectPath("/org/freedesktop/ScreenSaver"));
}

/// <summary>The part of the freedesktop ScreenSaver interface the inhibit uses.</summary>
[DBusInterface("org.freedesktop.ScreenSaver")]
internal interface IScreenSaver : IDBusObject
{
    Task<uint> InhibitAsync(string applicationName, string reasonForInhibit);

    Task UnInhibitAsync(uint cookie);
}
