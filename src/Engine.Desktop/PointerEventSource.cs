namespace Engine.Desktop;

/// <summary>Picks the pointer event queue of this system for the open window.</summary>
internal static class PointerEventSource
{
    /// <summary>The queue for this system's window; null where there is none, and the window library's polling serves.</summary>
    public static IPointerEventSource? TryListen() =>
        OperatingSystem.IsLinux() ? X11PointerEvents.TryListen()
        : OperatingSystem.IsWindows() ? Win32PointerEvents.TryListen()
        : OperatingSystem.IsMacOS() ? CocoaPointerEvents.TryListen()
        : null;
}
