using System.Collections.Concurrent;
using System.Diagnostics;

namespace Robustness.Tests.Faults;

/// <summary>The kill tests' child process (tests/LaunchProcess), with every line it prints and a hard kill.</summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly BlockingCollection<string> incoming = new();

    public ChildProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LaunchProcess.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        process = Process.Start(start) ?? throw new InvalidOperationException("The child process did not start.");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) incoming.CompleteAdding();
            else incoming.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Every line read so far, in order.</summary>
    public List<string> Lines { get; } = [];

    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>Reads lines until one matches; fails when the child ends or takes too long.</summary>
    public string WaitFor(Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (!incoming.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (incoming.IsCompleted) break;
                continue;
            }
            Lines.Add(line);
            if (match(line)) return line;
        }
        throw new TimeoutException($"No such line; the last was \"{Lines.LastOrDefault()}\"; errors: {string.Join(" | ", Errors)}");
    }

    /// <summary>Kills the process at once, as a crash or a power cut would end it, and collects the lines it printed before.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        while (incoming.TryTake(out var line, TimeSpan.FromMilliseconds(200))) Lines.Add(line);
    }

    /// <summary>Waits for the process to end by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience)) throw new TimeoutException("The child process did not end.");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
