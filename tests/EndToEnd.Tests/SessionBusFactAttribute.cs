namespace EndToEnd.Tests;

/// <summary>A window test on a private D-Bus session bus; skipped, with the reason, where a display or dbus-daemon is missing.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        if ((VirtualScreen.Unavailable ?? SessionBus.Unavailable) is { } reason) Skip = reason;
    }
}
