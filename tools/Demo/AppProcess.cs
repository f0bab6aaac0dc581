using System.Diagnostics;
using System.Runtime.InteropServices;
using Tools;

namespace Demo;

/// <summary>The app's window as a child process, sharing this console; stopped like a user would close it.</summary>
public sealed partial class AppProcess : IDisposable
{
    private const int SIGTERM = 15;

    private readonly Process process;

    private AppProcess(Process process) => this.process = process;

    /// <summary>Starts "ZandrelClient.dll" of <paramref name="appFolder"/> on <paramref name="data"/>; with <paramref name="reloadFile"/> it listens there for new game code.</summary>
    public static AppProcess Start(string appFolder, AppDataFolder data, string? reloadFile = null)
    {
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false, WorkingDirectory = appFolder };
        data.Apply(start);
        start.ArgumentList.Add(Path.Combine(appFolder, "ZandrelClient.dll"));
        start.Environment.Remove("ZANDREL_HEADLESS");
        // The app watches this process and ends when it dies, even when it is killed outright.
        start.Environment["ZANDREL_HOST_PID"] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (reloadFile is null) start.Environment.Remove(GameReloadListener.FileVariable);
        else start.Environment[GameReloadListener.FileVariable] = reloadFile;
        return new AppProcess(Process.Start(start) ?? throw new DemoException("The app did not start."));
    }

    public Task WaitForExitAsync(CancellationToken cancellation = default) => process.WaitForExitAsync(cancellation);

    public int ExitCode => process.ExitCode;

    /// <summary>Asks the app to quit (its quit hooks run); kills it if it has not ended within <paramref name="patience"/>.</summary>
    public async Task StopAsync(TimeSpan patience)
    {
        if (process.HasExited) return;
        if (OperatingSystem.IsWindows()) process.CloseMainWindow();
        else _ = Kill(process.Id, SIGTERM);
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }

    public void Dispose() => process.Dispose();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
