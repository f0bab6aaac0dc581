using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>The few C library calls the window tests need on Linux.</summary>
internal static partial class Native
{
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    /// <summary>
    /// Sets a variable in the process's native environment: the windowing library reads DISPLAY
    /// with getenv, which does not see <see cref="Environment.SetEnvironmentVariable(string, string)"/>.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int UnsetEnvironment(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    public static partial int Signal(int pid, int signal);
}
