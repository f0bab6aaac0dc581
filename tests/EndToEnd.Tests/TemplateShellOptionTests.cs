/*
 * Creates a project from the template with a relative --shell path and lets MSBuild evaluate it,
 * without building. The shared fixture supplies the installed template; the test then reads the
 * resulting property and references as JSON.
 */
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The template's --shell, for a game built against a checkout of the shell: its path is taken from where the command runs.</summary>
[Collection(ProcessWide.Name)]
public sealed class TemplateShellOptionTests(TemplateGame game) : IClassFixture<TemplateGame>
{
    [Fact]
    public void A_relative_shell_path_is_resolved_from_where_the_command_runs_not_from_the_new_project()
    {
        var folder = Path.Combine(game.Scratch("from-checkout"), "Local");
        // The command runs in the repository's root while the project goes elsewhere, so "." gives
        // the expected path only if it is resolved against the caller's folder.
        game.New(game.Repository.Root, "zandrel-game", "-n", "Local", "-o", folder, "--shell", ".");

        var start = new System.Diagnostics.ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = folder };
        foreach (var argument in new[] { "msbuild", "Local.csproj", "-getProperty:ZandrelShell", "-getItem:ProjectReference", "-getItem:PackageReference" }) start.ArgumentList.Add(argument);
        using var msbuild = ChildProcess.Start(start);
        Assert.True(msbuild.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.True(msbuild.ExitCode == 0, string.Join('\n', msbuild.Output));
        using var json = JsonDocument.Parse(string.Join('\n', msbuild.Output));

        Assert.Equal(game.Repository.Root, json.RootElement.GetProperty("Properties").GetProperty("ZandrelShell").GetString()!.TrimEnd(Path.DirectorySeparatorChar));
        var references = json.RootElement.GetProperty("Items").GetProperty("ProjectReference").EnumerateArray().Select(item => item.GetProperty("FullPath").GetString()!).ToList();
        // The comparison covers order and count, so an additional project reference fails the test
        // too.
        Assert.Equal([Path.Combine(game.Repository.Root, "src", "Engine", "Engine.csproj"), Path.Combine(game.Repository.Root, "src", "Shell", "Shell.csproj")], references);
        // MSBuild may leave the item list out or return it empty; both count as no packages.
        Assert.False(json.RootElement.GetProperty("Items").TryGetProperty("PackageReference", out var packages) && packages.GetArrayLength() > 0);
        Assert.False(File.Exists(Path.Combine(folder, "nuget.config")));
    }
}
