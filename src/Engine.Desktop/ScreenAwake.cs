using Engine.App;

namespace Engine.Desktop;

/// <summary>
/// Keeps the screen awake while <see cref="Application.SleepTimeout"/> is
/// <see cref="SleepTimeout.NeverSleep"/>, with the inhibit of the system the app runs on; released
/// when the setting changes back and when the app ends.
/// </summary>
internal sealed class ScreenAwake(IScreenSaverInhibitor? inhibitor) : IDisposable
{
    private bool held;

    /// <summary>The inhibitor of this system: the freedesktop ScreenSaver service, the thread execution state, or a power assertion.</summary>
    public static ScreenAwake ForThisSystem() => new(
        OperatingSystem.IsLinux() ? new FreedesktopScreenSaver(SessionBusAddress())
        : OperatingSystem.IsWindows() ? new WindowsExecutionState()
        : OperatingSystem.IsMacOS() ? new MacPowerAssertion()
        : null);

    /// <summary>Holds or releases the screen after the current setting; cheap when nothing changed.</summary>
    public void Follow(int sleepTimeout)
    {
        var wanted = sleepTimeout == SleepTimeout.NeverSleep && inhibitor is not null;
        if (wanted == held) return;
        held = wanted;
        if (wanted) inhibitor!.Hold(Application.Identifier, "A game is running.");
        else inhibitor?.Release();
    }

    // The library keeps the first session address it found; the variable is read afresh for each window.
    private static string? SessionBusAddress()
    {
        if (Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } address) return address;
        try
        {
            return Tmds.DBus.Address.Session;
        }
        catch (DllNotFoundException)
        {
            // The library asks the X session for the bus; without libX11 there is neither, and the
            // window's own check then says what to install.
            return null;
        }
    }

    public void Dispose()
    {
        if (held) inhibitor?.Release();
        held = false;
        inhibitor?.Dispose();
    }
}
