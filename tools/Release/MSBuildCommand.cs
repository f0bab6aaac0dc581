using System.Diagnostics;
using Tools;

namespace Release;

/// <summary>Runs dotnet with MSBuild arguments on this console and gives its exit code.</summary>
internal static class MSBuildCommand
{
    public static int Run(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        build.WaitForExit();
        return build.ExitCode;
    }

    /// <summary>A -p argument. MSBuild splits values at ';' and ','; escaped, they arrive whole.</summary>
    public static string Property(string name, string value) =>
        $"-p:{name}={value.Replace("%", "%25", StringComparison.Ordinal).Replace(";", "%3B", StringComparison.Ordinal).Replace(",", "%2C", StringComparison.Ordinal)}";
}
