using Tools;

namespace Release.Install;

/// <summary>Runs vpk, the local tool of the repository's manifest (.config/dotnet-tools.json), restored once first.</summary>
internal sealed class VelopackTool(string repository)
{
    private bool restored;

    /// <summary>Runs vpk with <paramref name="arguments"/> in the repository; throws naming <paramref name="what"/> when it fails.</summary>
    public void Run(string what, IEnumerable<string> arguments)
    {
        if (!restored)
        {
            Check("dotnet tool restore", Process(["tool", "restore"]));
            restored = true;
        }
        // No question on the console and no look for a newer vpk: a release runs unattended.
        Check(what, Process(["tool", "run", "vpk", "--", .. arguments, "--yes", "--skip-updates", "--legacyConsole"]));
    }

    private int Process(IEnumerable<string> arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo(DotNet.Host) { UseShellExecute = false, WorkingDirectory = repository };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.WaitForExit();
        return process.ExitCode;
    }

    private static void Check(string what, int code)
    {
        if (code != 0) throw new InvalidOperationException($"{what} failed (exit code {code}).");
    }
}
