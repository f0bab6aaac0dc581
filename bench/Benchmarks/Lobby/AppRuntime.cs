using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Benchmarks.Lobby;

/// <summary>
/// The app's runtime settings (build/AppRuntime.props) for the commands that stand in for the app's process: the
/// lobby's idle frames and soaks run again in a child process with them in its environment, since the runtime reads
/// them only at its start. The rest of this program (BenchmarkDotNet's runs, the round-trip servers) keeps the
/// runtime's defaults. A budget already in the environment is kept as it is, so a run can try another.
/// </summary>
internal static class AppRuntime
{
    private const string BudgetVariable = "DOTNET_GCGen0MaxBudget";
    private const string TieredPgoVariable = "DOTNET_TieredPGO";
    private static readonly TimeSpan Longest = TimeSpan.FromDays(1);

    /// <summary>
    /// Runs this program with <paramref name="args"/> in a child process with the app's settings and returns its exit
    /// code; null when this process has them already (it runs the command itself then).
    /// </summary>
    public static int? RunAsApp(string[] args)
    {
        if (Environment.GetEnvironmentVariable(BudgetVariable) is not null) return null;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(typeof(AppRuntime).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment[BudgetVariable] = long.Parse(Setting("ZandrelGen0MaxBudget"), CultureInfo.InvariantCulture).ToString("x", CultureInfo.InvariantCulture);
        start.Environment.TryAdd(TieredPgoVariable, bool.Parse(Setting("ZandrelTieredPGO")) ? "1" : "0");
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The command's process did not start.");
        if (!child.WaitForExit(Longest)) child.Kill(entireProcessTree: true);
        return child.ExitCode;
    }

    private static string Setting(string name) =>
        typeof(AppRuntime).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value
        ?? throw new InvalidOperationException($"The build names no {name}.");
}
