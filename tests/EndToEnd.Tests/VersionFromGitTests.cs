/*
 * Copies the sources into a separate folder, gives the copy one of three git histories and asks
 * MSBuild which versions it derives. Evaluate runs the MinVer target and returns the requested
 * properties by name.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace EndToEnd.Tests;

/// <summary>One version from git for the packages, the app and the tools, derived sanely with or without a tag or git.</summary>
public sealed class VersionFromGitTests
{
    public static TheoryData<string> Histories => ["no git", "no tag", "tag v7.3.0"];

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_version_comes_from_the_last_tag_and_starts_above_the_last_release_without_one(string history)
    {
        using var copy = new RepositoryCopy("src/Engine", "src/Protocol", "src/Shell", "assets/fonts");
        if (history != "no git")
        {
            copy.Git("init", "-q");
            copy.Git("add", "-A");
            copy.Git("commit", "-q", "-m", "The sources");
        }
        if (history == "tag v7.3.0") copy.Git("tag", "v7.3.0");

        var version = Evaluate(copy, "MinVerVersion", "AssemblyVersion", "ZandrelApplicationVersion");

        // The floor is read from the copy's own build file, so raising it there needs no change
        // here.
        var floor = XDocument.Load(Path.Combine(copy.Root, "build", "Versioning.props")).Descendants("MinVerMinimumMajorMinor").Single().Value;
        var (expected, contract, app) = history == "tag v7.3.0" ? ("7.3.0", "7.3.0.0", "7.3.0") : ($"{floor}.0-alpha.0", $"{floor}.0.0", $"{floor}.0");
        Assert.Equal(expected, version["MinVerVersion"]);
        Assert.Equal(contract, version["AssemblyVersion"]);
        Assert.Equal(app, version["ZandrelApplicationVersion"]);
    }

    private static Dictionary<string, string> Evaluate(RepositoryCopy copy, params string[] properties)
    {
        var (code, output) = copy.DotNet(["msbuild", "src/Shell/Shell.csproj", "-restore", "-t:MinVer", "-nologo", .. properties.Select(p => "-getProperty:" + p)]);
        Assert.True(code == 0, string.Join('\n', output));
        // Restore can print lines before the JSON, so parsing starts at the first line that opens
        // with a brace.
        var json = string.Join('\n', output.SkipWhile(line => !line.StartsWith('{')));
        using var document = JsonDocument.Parse(json);
        return document.RootElement.GetProperty("Properties").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }
}
