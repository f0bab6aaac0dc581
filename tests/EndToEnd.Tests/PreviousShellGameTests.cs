/*
 * Checks that an older game still works end to end: the template game's project is switched from
 * this checkout's shell version to the baseline one, the current demo app is started on it, and
 * the run must reach the main scene and stop with exit code 0. The project file has to be
 * rewritten before the app starts. Two checks then tell the versions apart: the app's log names
 * the current version, while the references in the built game assembly name the baseline release.
 */
using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace EndToEnd.Tests;

/// <summary>Games keep working on the next shell: a game built against the packages of the last release runs on this checkout's app.</summary>
[Collection(ProcessWide.Name)]
public sealed class PreviousShellGameTests(VirtualScreenFixture display, TemplateGame game) : IClassFixture<VirtualScreenFixture>, IClassFixture<TemplateGame>
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    [WindowFact]
    public void A_game_built_against_the_previous_release_s_packages_runs_on_the_current_shell_to_its_start()
    {
        display.EnsureOpen();
        // Single fails unless the folder holds exactly one such package. The version is what the
        // file name leaves: Zandrel.Shell.1.4.2.nupkg gives 1.4.2.
        var baseline = Path.GetFileNameWithoutExtension(Directory.GetFiles(LocalFeed.Baseline, "Zandrel.Shell.*.nupkg").Single())["Zandrel.Shell.".Length..];
        // With equal versions the run would prove nothing across releases.
        Assert.NotEqual(baseline, LocalFeed.Version);
        // What a game made for the last release has in its project file.
        var project = File.ReadAllText(game.ProjectFile);
        File.WriteAllText(game.ProjectFile, project.Replace($"<ZandrelShellVersion>{LocalFeed.Version}</ZandrelShellVersion>", $"<ZandrelShellVersion>{baseline}</ZandrelShellVersion>", StringComparison.Ordinal));

        var data = game.Scratch("previous-shell-data");
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = game.Repository.Root };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Demo.dll"), "--game", game.ProjectFile, "--data", data, "--resource-port", "0", "--game-port", "0" }) start.ArgumentList.Add(argument);
        using var demo = ConsoleProcess.Start(start);
        demo.WaitFor(TemplateGame.Name + " starts.", Patience);
        demo.WaitFor("Scene \"Main\" loaded (Single).", TimeSpan.FromSeconds(20));
        Assert.Equal(0, demo.Terminate(TimeSpan.FromSeconds(30)));

        Assert.DoesNotContain(demo.Lines, line => line.Contains("[error]", StringComparison.Ordinal));
        // The run kept the app's data in the folder it was given.
        Assert.True(File.Exists(Path.Combine(new Demo.AppDataFolder(data).CachePath, "game.dat")));
        Assert.Contains(demo.Lines, line => line.Contains($"Zandrel {LocalFeed.Version} started in a window.", StringComparison.Ordinal));
        var built = Path.Combine(game.Folder, "bin", Demo.DemoBuild.Configuration, "net10.0", TemplateGame.Name + ".dll");
        Assert.Equal([$"Engine {ReleaseOf(baseline)}", $"Shell {ReleaseOf(baseline)}"], HostReferences(built));
    }

    /// <summary>The assembly version a package version carries: its major and minor version.</summary>
    private static string ReleaseOf(string packageVersion)
    {
        // Splitting at '-' too keeps a pre-release label out of the minor number: 1.4-beta gives
        // 1, 4 and beta, hence 1.4.0.0.
        var parts = packageVersion.Split('.', '-');
        return $"{parts[0]}.{parts[1]}.0.0";
    }

    /// <summary>
    /// Reads the metadata from the file without loading the assembly, so the versions are the
    /// recorded ones, not those resolved at run time. The space after each prefix keeps out names
    /// that only begin alike, such as Engine.UI, and the ordinal order puts Engine before Shell, as
    /// the test expects.
    /// </summary>
    private static List<string> HostReferences(string assembly)
    {
        using var file = File.OpenRead(assembly);
        using var image = new PEReader(file);
        var metadata = image.GetMetadataReader();
        return [.. metadata.AssemblyReferences.Select(metadata.GetAssemblyReference)
            .Select(reference => $"{metadata.GetString(reference.Name)} {reference.Version}")
            .Where(reference => reference.StartsWith("Engine ", StringComparison.Ordinal) || reference.StartsWith("Shell ", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
    }
}
