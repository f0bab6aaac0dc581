using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Sleeps to within a few microseconds where the system can (nanosleep on Linux); elsewhere to the millisecond.</summary>
internal static partial class PreciseSleep
{
    public static void For(TimeSpan span)
    {
        if (span <= TimeSpan.Zero) return;
        if (!OperatingSystem.IsLinux())
        {
            Thread.Sleep(span);
            return;
        }
        var nanoseconds = span.Ticks * 100;
        var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        // A signal may cut the sleep short; it goes on for what is left.
        while (NanoSleep(ref request, out var left) != 0 && Marshal.GetLastPInvokeError() == EINTR) request = left;
    }

    private const int EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(ref TimeSpec request, out TimeSpec remaining);
}
