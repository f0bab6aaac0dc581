using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Engine.Desktop;

/// <summary>Windows: the main thread's execution state asks for the display and the system to stay on.</summary>
[SupportedOSPlatform("windows")]
internal sealed partial class WindowsExecutionState : IScreenSaverInhibitor
{
    private const uint Continuous = 0x80000000;
    private const uint SystemRequired = 0x00000001;
    private const uint DisplayRequired = 0x00000002;

    public void Hold(string application, string reason) => _ = SetThreadExecutionState(Continuous | SystemRequired | DisplayRequired);

    public void Release() => _ = SetThreadExecutionState(Continuous);

    public void Dispose()
    {
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
