using System.Reflection;
using System.Runtime.InteropServices;
using Engine.App;
using Engine.Desktop;
using Engine.Loop;
using Platform.Payments;
using Velopack;
using ZANDREL;

namespace ZandrelClient;

/// <summary>
/// The executable: opens the desktop window (or runs headless), runs the launch hook, loads the
/// loading scene "PreLoading" and runs the frame loop until the window closes or the process is
/// asked to stop.
/// </summary>
internal static class Program
{
    private const string Title = "Zandrel";

    /// <summary>Exit code of a launch that found another copy running on the same data directory.</summary>
    private const int AlreadyRunning = 3;

    /// <summary>Exit code of a launch that cannot take its data directory (no lock file can be made there).</summary>
    private const int DataDirectoryUnusable = 4;

    /// <summary>Exit code of a command line that cannot be followed.</summary>
    private const int BadArgument = 2;

    private static int Main(string[] args)
    {
        // Velopack's install, update and uninstall hooks run first and may end the process here. A package
        // is applied only by the new-version dialog, after its check, never found waiting at a start.
        VelopackApp.Build().SetAutoApplyOnStartup(false).Run();
        Preload.ShellUpdater = new VelopackShellUpdater();
        string? dataDirectory;
        try
        {
            dataDirectory = DataDirectory.Chosen(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return BadArgument;
        }
        var facts = DataDirectory.Facts(dataDirectory, BuildSettings.ApplicationId, BuildSettings.ApplicationVersion);
        // Every line of this launch goes to its own data directory's log, the window's and the sound device's first ones too.
        Log.FileDirectory = facts.PersistentDataPath;
        Log.HandleUnhandledExceptions();
        InstanceLock? acquired;
        try
        {
            acquired = InstanceLock.TryAcquire(facts.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The game cannot start: {e.Message}");
            return DataDirectoryUnusable;
        }
        using var instance = acquired;
        if (instance is null)
        {
            // The running copy owns the log file; this one only says why it stops.
            Log.WriteToFile = false;
            Log.Error($"The game is already running (data directory {facts.PersistentDataPath}); this copy exits.");
            return AlreadyRunning;
        }
        Log.OpenFile();
        Fonts.InstallFallbacks();
        PaytmPlugin.Register();

        DesktopBackend? window = null;
        if (!RunMode.IsHeadless && !TryOpenWindow(facts, out window)) return 1;
        using var backend = window;
        using var player = new Player(backend is null ? new HeadlessBackend(facts: facts) : backend);
        using var interrupt = QuitOn(PosixSignal.SIGINT, player);
        using var terminate = QuitOn(PosixSignal.SIGTERM, player);
        HostWatch.Start(player);

        player.Scenes.SceneLoaded += (scene, mode) => Log.Info($"Scene \"{scene.Name}\" loaded ({mode}).");
        player.AddBeforeFirstSceneLoadHook(Startgame.OnBeforeSceneLoadRuntimeMethod);
        player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
        player.Scenes.LoadScene(LoadingScreen.SceneName);
#if DEVELOPMENT
        if (Environment.GetEnvironmentVariable(GameReloadListener.FileVariable) is { Length: > 0 } reloadFile) GameReloadListener.Listen(reloadFile);
#endif
        Log.Info($"{Title} {Release} started {(backend is null ? "headless" : "in a window")}.");
        player.Run();
        Log.Info($"{Title} stopped.");
        return 0;
    }

    /// <summary>The version from git this build carries, the same as the Zandrel.Engine and Zandrel.Shell packages built with it.</summary>
    private static string Release =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? Application.Version;

    private static bool TryOpenWindow(ApplicationFacts facts, out DesktopBackend? window)
    {
        try
        {
            window = new DesktopBackend(new DesktopWindowSettings(Title) { IconPath = Path.Combine(AppContext.BaseDirectory, "assets", "icon.png") }, facts);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message} Set {RunMode.HeadlessVariable}=1 to run without a window.");
            window = null;
            return false;
        }
    }

    // Ctrl+C and a termination request end the app like closing the window: quit hooks run on the main thread.
    private static PosixSignalRegistration QuitOn(PosixSignal signal, Player player) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            player.MainThreadContext.Post(_ => Application.Quit(), null);
        });
}
