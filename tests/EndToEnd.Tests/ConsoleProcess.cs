using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>A child process whose output and error lines the test reads as they come.</summary>
internal sealed class ConsoleProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> arriving = [];

    private ConsoleProcess(Process process) => this.process = process;

    /// <summary>Every line read so far, in arrival order.</summary>
    public List<string> Lines { get; } = [];

    public static ConsoleProcess Start(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // It is ended with SIGTERM.
        var child = new ConsoleProcess(Process.Start(SignalDisposition.Defaulted(start)) ?? throw new InvalidOperationException($"{start.FileName} did not start."));
        child.process.OutputDataReceived += (_, e) => { if (e.Data is not null) child.arriving.Add(e.Data); };
        child.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) child.arriving.Add(e.Data); };
        child.process.BeginOutputReadLine();
        child.process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Reads lines until one contains <paramref name="text"/>; fails with everything read after <paramref name="patience"/>.</summary>
    public void WaitFor(string text, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (!Lines.Any(line => line.Contains(text, StringComparison.Ordinal)))
        {
            var left = patience - clock.Elapsed;
            if (left <= TimeSpan.Zero || !arriving.TryTake(out var line, left)) throw new TimeoutException($"No line \"{text}\" within {patience.TotalSeconds} s:\n{string.Join('\n', Lines)}");
            Lines.Add(line);
        }
    }

    /// <summary>Asks the process to terminate and waits for it; returns its exit code.</summary>
    public int Terminate(TimeSpan patience)
    {
        Assert.Equal(0, Native.Signal(process.Id, Native.SIGTERM));
        if (!process.WaitForExit(patience)) throw new TimeoutException($"{process.StartInfo.FileName} did not stop after SIGTERM.");
        process.WaitForExit();
        while (arriving.TryTake(out var line)) Lines.Add(line);
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        arriving.Dispose();
    }
}
