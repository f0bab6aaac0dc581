/*
 * Runs the sample game in a real desktop window and samples the renderer's texture count once per
 * round trip between the lobby and the Play screen. Each round opens and closes the QR dialog,
 * records the count, enters Play and returns. Node lookups tell when a scene has arrived or gone,
 * and the counts are compared only after the last round.
 */
using Demo;
using Engine.App;
using Engine.Desktop;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Widgets;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game in the window keeps the renderer's textures level: visits to the Play screen and back, with
/// the QR code shown each time, leave the renderer holding no more textures than the first visit did.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SampleWindowTextureTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-textures-").FullName;

    public void Dispose()
    {
        ZANDREL.MgrMessenger.Clear();
        Directory.Delete(root, recursive: true);
    }

    [WindowFact]
    public void Lobby_visits_with_the_QR_code_shown_hold_the_textures_of_the_first()
    {
        // The display has to be open before the window below is created on it.
        display.EnsureOpen();
        Log.WriteToFile = false;
        var facts = new ApplicationFacts { PersistentDataPath = Path.Combine(root, "data") };
        var repository = Repository.Locate(AppContext.BaseDirectory);
        var packed = DemoPackage.Run(new DemoGame(repository.GameProject), new GameBuild(Path.Combine(AppContext.BaseDirectory, "games", "Game.dll"), ["ui"]), Path.Combine(root, "work"), Path.Combine(root, "www"), Path.Combine(root, "streaming"), 18481);
        var cache = Directory.CreateDirectory(Path.Combine(facts.PersistentDataPath, "dcache")).FullName;
        foreach (var file in Directory.GetFiles(packed.DownloadFolder)) File.Copy(file, Path.Combine(cache, Path.GetFileName(file)));

        using var window = new DesktopBackend(new DesktopWindowSettings("Zandrel", VirtualScreen.Width, VirtualScreen.Height), facts, new ManualClock());
        // Declared after the window, so it is disposed first, while the window still exists.
        using var player = new Player(window);
        var errors = new List<Exception>();
        player.ExceptionRaised += errors.Add;
        var host = ScriptHost.Instance;
        host.Init(Path.Combine(cache, "game.dat"));
        player.Scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();

        var held = new List<int>();
        for (var visit = 0; visit < 4; visit++)
        {
            // Also covers the first round, when the lobby is still loading after StartGame.
            player.StepUntil(() => Node.FindPath("/Canvas/QR") is not null);
            Click(player, "/Canvas/QR");
            Click(player, "/Canvas/QrDialog/dlg/Close");
            // Sampled at the same point of every round, with the dialog closed and its motion
            // stepped through, so the counts are comparable.
            held.Add(window.Device.TexturesHeld);
            Click(player, "/Canvas/Play");
            player.StepUntil(() => Node.FindPath("/Canvas/Status") is not null);
            Click(player, "/Canvas/Lobby");
            // Waits for Play's node to vanish, so the next round cannot begin on the old scene.
            player.StepUntil(() => Node.FindPath("/Canvas/Status") is null);
        }

        // The first round is the baseline because it already includes what showing the code loads.
        // Equality is strict: counts of 40, 40, 41, 41 would fail, and so would a drop to 39.
        Assert.All(held, count => Assert.Equal(held[0], count));
        Assert.Empty(errors);
    }

    // A click on a button, then frames for the dialog's motion.
    private static void Click(Player player, string path)
    {
        Node.FindPath(path)!.GetComponent<Button>()!.OnClick.Invoke();
        // The frames run after every click, so a scene change requested by a button also gets them
        // before the caller starts waiting.
        player.Step(0.1, 5);
    }
}
