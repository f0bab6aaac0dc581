using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>A child process whose output lines are collected as they come: wait for a line, signal it, read what it said.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> arriving = new();
    private readonly List<string> output = [];
    private readonly ConcurrentQueue<string> errors = new();

    private ChildProcess(Process process) => this.process = process;

    /// <summary>The dotnet host that runs the tests, for the processes they start.</summary>
    public static string DotNetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";

    /// <summary>Runs a tool of the repository ("Pack", "ResourceServer", ...) from this test's output folder.</summary>
    public static ProcessStartInfo Tool(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotNetHost);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    public static ChildProcess Start(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        var child = new ChildProcess(process);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) child.arriving.Add(e.Data); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            child.errors.Enqueue(e.Data);
            child.arriving.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    public int Id => process.Id;

    public int ExitCode => process.ExitCode;

    /// <summary>Every line of standard error so far.</summary>
    public IReadOnlyList<string> Errors => [.. errors];

    /// <summary>Every line of both streams so far, in arrival order.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            while (arriving.TryTake(out var line)) output.Add(line);
            return output;
        }
    }

    /// <summary>Waits for a line containing <paramref name="text"/> and returns it.</summary>
    public string WaitForLine(string text, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (output.FirstOrDefault(line => line.Contains(text, StringComparison.Ordinal)) is { } found) return found;
            var left = patience - clock.Elapsed;
            if (left <= TimeSpan.Zero || !arriving.TryTake(out var next, left)) throw new TimeoutException($"No line with \"{text}\":\n{string.Join('\n', Output)}");
            output.Add(next);
        }
    }

    /// <summary>Waits for the process to end and for its output to be read; false when it did not end in time.</summary>
    public bool WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience)) return false;
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
        arriving.Dispose();
    }
}
