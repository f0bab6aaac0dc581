using System.IO.Compression;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL.Encrypt;
using Version = ZANDREL.Version;

namespace Benchmarks.Lobby;

/// <summary>
/// The sample game's lobby in a headless player on a manual clock, as the app shows it after a launch:
/// the game loaded through the script host, its "ui.ab" bundle in the cache, nobody touching it.
/// </summary>
internal sealed class IdleLobby : IDisposable
{
    // One frame at 60 frames per second.
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The folder of the sample game's assembly and its bundles' files.</summary>
    public static readonly string Scripts = Path.Combine(AppContext.BaseDirectory, "scripts");
    private readonly string directory;
    private readonly IPlayerBackend backend;
    private readonly Player player;

    /// <summary>The lobby drawn headless, by the software device.</summary>
    public IdleLobby()
        : this(facts => new DrawingBackend(new ManualClock(), facts, new Engine.Graphics.Software.SoftwareDevice()))
    {
    }

    /// <summary>The lobby on the backend <paramref name="backend"/> makes for the game's facts.</summary>
    public IdleLobby(Func<ApplicationFacts, IPlayerBackend> backend)
        : this(backend, _ => { })
    {
    }

    /// <summary>As the lobby on <paramref name="backend"/>, with <paramref name="fillCache"/> adding to the cache directory before the game starts.</summary>
    public IdleLobby(Func<ApplicationFacts, IPlayerBackend> backend, Action<string> fillCache)
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        directory = Directory.CreateTempSubdirectory("idle-lobby-").FullName;
        var cache = Directory.CreateDirectory(Path.Combine(directory, Preload.cachesubpath)).FullName;
        ZipFile.CreateFromDirectory(Path.Combine(Scripts, "Bundles", "ui"), Path.Combine(cache, "ui.ab"));
        fillCache(cache);
        var game = Path.Combine(directory, "game.dat");
        File.WriteAllBytes(game, DES.Encrypt(File.ReadAllBytes(Path.Combine(Scripts, "Game.dll")), Version.FKey));

        this.backend = backend(new ApplicationFacts { PersistentDataPath = directory });
        player = new Player(this.backend);
        var host = ScriptHost.Instance;
        player.Scenes.SceneLoaded += host.OnSceneStart;
        host.Init(game);
        host.StartGame();
        // The title's entrance and the subtitle's fade end within 1.2 s; the lobby then stands idle.
        for (var i = 0; i < 120; i++) player.Step(FrameSeconds);
        if (Node.FindPath("/Canvas/Title") is null) throw new InvalidOperationException("The lobby did not open.");
    }

    public void Step() => player.Step(FrameSeconds);

    /// <summary>One frame <paramref name="seconds"/> after the last.</summary>
    public void Step(double seconds) => player.Step(seconds);

    public void Dispose()
    {
        player.Dispose();
        (backend as IDisposable)?.Dispose();
        Directory.Delete(directory, recursive: true);
    }
}
