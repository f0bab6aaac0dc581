/*
 * Takes the project paths from the solution and asks MSBuild for the evaluated packaging
 * properties of each, one theory case per project. Because the values come from evaluation,
 * settings imported from shared files count like those in the project itself. A project added to
 * the solution is tested without a change here, and must not be packable unless its file name is
 * Engine or Shell.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace EndToEnd.Tests;

/// <summary>What `dotnet pack` makes: the two libraries games compile against, with real names and descriptions, and nothing else.</summary>
public sealed class PackagesTests
{
    private static readonly string Repository = Demo.Repository.Locate(AppContext.BaseDirectory).Root;

    public static TheoryData<string> Projects()
    {
        var solution = XDocument.Load(Path.Combine(Repository, "GameShell.slnx"));
        // Descendants also reaches projects nested in solution folders.
        return [.. solution.Descendants("Project").Select(project => project.Attribute("Path")!.Value)];
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Only_the_engine_and_the_shell_are_packages(string project)
    {
        var properties = Properties(project);

        switch (Path.GetFileNameWithoutExtension(project))
        {
            case "Engine" or "Shell":
                Assert.Equal("true", properties["IsPackable"]);
                Assert.Equal("Zandrel." + Path.GetFileNameWithoutExtension(project), properties["PackageId"]);
                Assert.StartsWith("The ", properties["Description"], StringComparison.Ordinal);
                Assert.True(properties["Description"].Length > 100, properties["Description"]);
                Assert.Equal("MIT", properties["PackageLicenseExpression"]);
                break;
            default:
                Assert.Equal("false", properties["IsPackable"]);
                break;
        }
    }

    private static Dictionary<string, string> Properties(string project)
    {
        var start = new System.Diagnostics.ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = Repository };
        // With several -getProperty switches MSBuild prints a JSON object holding "Properties";
        // with a single one it prints the bare value, which the parsing below could not read. No
        // target is named, so the project is evaluated but not built.
        foreach (var argument in new[] { "msbuild", project, "-getProperty:IsPackable", "-getProperty:PackageId", "-getProperty:Description", "-getProperty:PackageLicenseExpression" }) start.ArgumentList.Add(argument);
        using var msbuild = ChildProcess.Start(start);
        Assert.True(msbuild.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, msbuild.ExitCode);
        using var json = JsonDocument.Parse(string.Join('\n', msbuild.Output));
        return json.RootElement.GetProperty("Properties").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }
}
