using System.Diagnostics;
using System.Text.Json;
using Tools;

namespace Demo;

/// <summary>
/// Builds a game and the app with the development profile (plain HTTP to a loopback resource host),
/// in a configuration of their own ("Demo") so the everyday Debug build is left alone.
/// </summary>
public sealed class DemoBuild(string resourceHost)
{
    public const string Configuration = "Demo";

    /// <summary>The game project's property that names its shipped bundles, separated by semicolons.</summary>
    public const string ShippedBundlesProperty = "ZandrelShippedBundles";

    private readonly string[] properties = ["-p:BuildProfile=Development", $"-p:ZandrelResourceHost={resourceHost}"];

    /// <summary>Builds the app; returns its output folder.</summary>
    public string App(Repository repository)
    {
        if (!Build(repository.AppProject)) throw new DemoException($"Building {repository.AppProject} failed.");
        return Path.Combine(Path.GetDirectoryName(repository.AppProject)!, "bin", Configuration, "net10.0");
    }

    /// <summary>Builds the game; false when the build failed (its errors are on the console).</summary>
    public bool TryGame(DemoGame game) => Build(game.ProjectFile);

    /// <summary>Where the game's assembly lands and which bundles it ships, as its project says.</summary>
    public GameBuild Describe(DemoGame game)
    {
        var start = Start("msbuild", game.ProjectFile, "-getProperty:TargetPath", "-getProperty:" + ShippedBundlesProperty);
        start.RedirectStandardOutput = true;
        using var evaluation = Process.Start(start) ?? throw new DemoException("dotnet did not start.");
        var output = evaluation.StandardOutput.ReadToEnd();
        evaluation.WaitForExit();
        if (evaluation.ExitCode != 0) throw new DemoException($"{game.ProjectFile} cannot be read: {output.Trim()}");
        var values = JsonDocument.Parse(output).RootElement.GetProperty("Properties");
        var shipped = values.GetProperty(ShippedBundlesProperty).GetString() ?? "";
        return new GameBuild(
            values.GetProperty("TargetPath").GetString()!,
            shipped.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Builds the game, failing the demo when it does not build.</summary>
    public void Game(DemoGame game)
    {
        if (!TryGame(game)) throw new DemoException($"Building {game.ProjectFile} failed.");
    }

    private bool Build(string project)
    {
        Console.WriteLine($"Building {Path.GetFileNameWithoutExtension(project)} ...");
        using var build = Process.Start(Start("build", project, "-nologo", "-v:q", "-clp:NoSummary")) ?? throw new DemoException("dotnet did not start.");
        build.WaitForExit();
        return build.ExitCode == 0;
    }

    private ProcessStartInfo Start(string command, string project, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false };
        foreach (var argument in new[] { command, project, "-p:Configuration=" + Configuration }.Concat(properties).Concat(arguments)) start.ArgumentList.Add(argument);
        return start;
    }
}
