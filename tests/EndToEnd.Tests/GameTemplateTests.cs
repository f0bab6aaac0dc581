/*
 * Follows a new game developer's path with real processes: a template game is run by the demo,
 * edited while it runs and reloaded, and then the guide's shipping commands are run as printed.
 * The TemplateGame fixture supplies the project, and both tests work in its one folder, so a
 * change made by one can be seen by the other. Progress is followed through console lines, which
 * makes the exact wording of those messages part of what is tested.
 */
using System.Diagnostics;
using Demo;

namespace EndToEnd.Tests;

/// <summary>
/// A game developer's first steps: a game from the template pack, built against the packages outside
/// the repository, packed, served and run by the demo, then changed and reloaded.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class GameTemplateTests(VirtualScreenFixture display, TemplateGame game) : IClassFixture<VirtualScreenFixture>, IClassFixture<TemplateGame>
{
    // The demo builds the app and the game in a configuration of their own, from nothing on a fresh checkout.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    [WindowFact]
    public void The_demo_builds_packs_serves_and_runs_a_game_made_from_the_template_and_reloads_it_when_it_changes()
    {
        display.EnsureOpen();
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = game.Repository.Root };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Demo.dll"));
        start.ArgumentList.Add("--game");
        start.ArgumentList.Add(game.ProjectFile);
        start.ArgumentList.Add("--watch");
        start.Environment["XDG_DATA_HOME"] = game.Scratch("demo-data");
        using var demo = ConsoleProcess.Start(start);

        // The first wait includes the builds, hence the long limit; later steps get shorter ones.
        demo.WaitFor(TemplateGame.Name + " starts.", Patience);
        demo.WaitFor("Scene \"Main\" loaded (Single).", TimeSpan.FromSeconds(20));
        var source = Path.Combine(game.Folder, "MainScreen.cs");
        // Edited only after the main scene has loaded, so the change meets a running game and must
        // come in through the watcher, not the first build.
        File.WriteAllText(source, File.ReadAllText(source).Replace("Hello from ", "Hello again from ", StringComparison.Ordinal));
        demo.WaitFor("Game code reloaded in ", TimeSpan.FromMinutes(2));
        demo.WaitFor("The old script load context was collected", TimeSpan.FromSeconds(15));
        // Terminate also collects the remaining lines, so the checks below see the complete
        // output.
        Assert.Equal(0, demo.Terminate(TimeSpan.FromSeconds(30)));

        Assert.Contains(demo.Lines, line => line.StartsWith($"Packed {TemplateGame.Name}: 3 files", StringComparison.Ordinal));
        Assert.DoesNotContain(demo.Lines, line => line.Contains("[error]", StringComparison.Ordinal) || line.Contains("[warning]", StringComparison.Ordinal));
        Assert.Contains(demo.Lines, line => line.StartsWith($"Rebuilt {TemplateGame.Name} in ", StringComparison.Ordinal));
        // One start from the launch and one from the reload. WaitFor could not tell them apart,
        // because it also matches lines that it has already read.
        Assert.Equal(2, demo.Lines.Count(line => line.Contains(TemplateGame.Name + " starts.", StringComparison.Ordinal)));
        Assert.Contains("The window closed; stopping the servers.", demo.Lines);
        // Restored from the package folder into a cache that was empty.
        Assert.True(Directory.Exists(Path.Combine(game.NuGetCache, "zandrel.shell", LocalFeed.Version)));
        // The app and the packages the game was built against carry one version.
        Assert.Contains(demo.Lines, line => line.Contains($"Zandrel {LocalFeed.Version} started in a window.", StringComparison.Ordinal));
    }

    [LinuxFact]
    public void The_guide_s_ship_steps_run_from_the_game_s_folder_as_written()
    {
        var guide = File.ReadAllText(Path.Combine(game.Repository.Root, "docs", "game-guide.md"));
        // Cuts the shipping section out of the guide. If the heading or the closing sentence is
        // reworded, the index is -1 and the slice throws, so the test cannot pass on the wrong
        // text.
        var section = guide[guide.IndexOf("\n## 6. Ship\n", StringComparison.Ordinal)..];
        section = section[..section.IndexOf("\nEach downloaded file", StringComparison.Ordinal)];
        // Takes each backquoted text that begins with "dotnet " and puts in the real names: MyGame
        // becomes the template game's name and SHELL/ the repository root.
        var commands = System.Text.RegularExpressions.Regex.Matches(section, "`(dotnet [^`]+)`").Select(m => m.Groups[1].Value
            .Replace("MyGame", TemplateGame.Name, StringComparison.Ordinal)
            .Replace("SHELL/", game.Repository.Root + "/", StringComparison.Ordinal)).ToList();
        // Adding or removing a command in that section of the guide means changing this number.
        Assert.Equal(2, commands.Count);

        foreach (var command in commands)
        {
            // Bash gets the whole command as one argument, so quoting and expansion work as they
            // would for a reader typing it.
            var start = new ProcessStartInfo("bash") { WorkingDirectory = game.Folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(command);
            using var step = Process.Start(start)!;
            // Read in the background so that a full error pipe cannot block the command while its
            // output is being read.
            var errors = step.StandardError.ReadToEndAsync();
            var output = step.StandardOutput.ReadToEnd();
            Assert.True(step.WaitForExit(Patience), $"{command} did not end.");
            Assert.True(step.ExitCode == 0, $"{command} failed with {step.ExitCode}:\n{output}{errors.Result}");
        }

        var down = Path.Combine(game.Folder, "downroot", ZANDREL.BuildSettings.RegionId, "down", "android");
        // The server list must arrive in the region's android folder with its text unchanged.
        Assert.Equal(File.ReadAllText(Path.Combine(game.Folder, "Resources", "server.json")), File.ReadAllText(Path.Combine(down, "server.json")));
        Assert.True(File.Exists(Path.Combine(game.Folder, "StreamingAssets", "res.zip")));
        // The archive belongs in StreamingAssets alone and must not turn up anywhere in the
        // download tree.
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.Combine(game.Folder, "downroot"), "*", SearchOption.AllDirectories), path => path.EndsWith("res.zip", StringComparison.Ordinal));
    }
}
