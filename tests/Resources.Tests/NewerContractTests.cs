using Engine.App;
using Pack;

namespace Resources.Tests;

/// <summary>A game built against a newer shell than the one running is refused at the hand-over with one line naming both versions.</summary>
[Collection(ProcessWide.Name)]
public sealed class NewerContractTests : IDisposable
{
    private readonly LaunchEnvironment app = new();
    private readonly List<(LogLevel Level, string Text)> log = [];

    public NewerContractTests() => Log.MessageLogged += Record;

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        app.Dispose();
    }

    private void Record(LogLevel level, string text)
    {
        lock (log) log.Add((level, text));
    }

    public static TheoryData<string> HostAssemblies => ["Engine", "Shell"];

    [Theory]
    [MemberData(nameof(HostAssemblies))]
    public void A_game_built_against_a_newer_shell_ends_the_load_with_one_line_naming_both_versions(string host)
    {
        var (running, newer) = NewerHostGame.Versions(host);
        var game = Path.Combine(app.Root, "NewerGame.dll");
        File.WriteAllBytes(game, NewerHostGame.Image(host));
        Pack.Packer.Run(new PackOptions
        {
            Assembly = game,
            OutputRoot = app.DownloadRoot,
            StreamingAssets = app.StreamingAssets,
            Region = app.Region,
            AppVersion = "1.0.0",
        });

        using var run = app.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.False(run.GameStarted);
        Assert.Equal(Preload.NewerGameText, run.LastStatus);
        var line = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.Contains($"{host} {newer}", line.Text, StringComparison.Ordinal);
        Assert.Contains($"{host} {running}", line.Text, StringComparison.Ordinal);
        // The game code itself is sound: it stays cached, and the next launch checks it again.
        Assert.Contains(app.LocalManifest()!.filelist, entry => entry.StartsWith("game.dat:", StringComparison.Ordinal));
    }
}
