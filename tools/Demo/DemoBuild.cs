using System.Diagnostics;
using Tools;

namespace Demo;

/// <summary>
/// Builds the sample game and the app with the development profile (plain HTTP to a loopback resource
/// host), in a configuration of their own ("Demo") so the everyday Debug build is left alone.
/// </summary>
public static class DemoBuild
{
    public const string Configuration = "Demo";

    /// <summary>Builds both; returns the game assembly and the app's output folder.</summary>
    /// <param name="resourceHost">The resource host compiled into the shell, "127.0.0.1:port".</param>
    public static (string GameAssembly, string AppFolder) Run(Repository repository, string resourceHost)
    {
        string[] properties = [$"-p:BuildProfile=Development", $"-p:ZandrelResourceHost={resourceHost}"];
        Build(repository.GameProject, properties);
        Build(repository.AppProject, properties);
        var game = Path.Combine(Path.GetDirectoryName(repository.GameProject)!, "bin", Configuration, "net10.0", "Game.dll");
        var app = Path.Combine(Path.GetDirectoryName(repository.AppProject)!, "bin", Configuration, "net10.0");
        return (game, app);
    }

    private static void Build(string project, string[] properties)
    {
        Console.WriteLine($"Building {Path.GetFileNameWithoutExtension(project)} ...");
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false };
        foreach (var argument in new[] { "build", project, "-c", Configuration, "-nologo", "-v:q", "-clp:NoSummary" }.Concat(properties)) start.ArgumentList.Add(argument);
        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        build.WaitForExit();
        if (build.ExitCode != 0) throw new DemoException($"Building {project} failed (exit code {build.ExitCode}).");
    }
}
