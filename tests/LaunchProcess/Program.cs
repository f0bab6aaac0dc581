using System.Globalization;
using Engine.App;
using Engine.Loop;
using Engine.Storage;

// A child process for the kill tests: the real launch on a headless player, or a burst of preference
// writes. Every step that has completed is printed at once, so the parent knows what a kill interrupted.
// "crash" logs a line into the data directory's log and dies of an exception no one catches.
// "ciphers" runs the ciphers in an environment the parent sets before start (a crypto provider without DES and RC2).
Console.Out.Flush();
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
switch (args)
{
    case ["launch", var data, var streaming, var host, var region]:
        return Launch(data, streaming, host, region);
    case ["prefs", var path, var count]:
        return WritePreferences(path, int.Parse(count, CultureInfo.InvariantCulture));
    case ["crash", var data]:
        Log.FileDirectory = data;
        Log.HandleUnhandledExceptions();
        Log.Info("about to fail");
        var failing = new Thread(() => throw new InvalidOperationException("a planted failure"));
        failing.Start();
        failing.Join(TimeSpan.FromSeconds(30));
        return 0;
    case ["ciphers", var key, .. var texts]:
        return CipherLines.Write(output, key, texts);
    default:
        Console.Error.WriteLine("usage: LaunchProcess launch <data> <streaming> <host:port> <region> | prefs <file> <count> | crash <data> | ciphers <key> <text>...");
        return 2;
}

int Launch(string data, string streaming, string host, string region)
{
    var facts = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = data, StreamingAssetsPath = streaming };
    ZANDREL.Version.HostName = host;
    ZANDREL.Version.RegionID = region;
    Log.WriteToFile = false;
    Log.WriteToConsole = false;
    using var player = new Player(new HeadlessBackend(facts: facts));
    player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
    player.Scenes.SceneLoaded += (_, _) =>
        Engine.Scene.Node.FindPath("/Canvas")!.GetComponent<Preload>()!.StatusChanged += text => output.WriteLine("status " + text);
    player.Scenes.LoadScene(LoadingScreen.SceneName);
    player.Run();
    return 0;
}

int WritePreferences(string path, int count)
{
    using var store = new PreferenceStore(path);
    for (var i = 0; i < count; i++)
    {
        store.SetString(PreferenceBurst.Key(i), PreferenceBurst.Value(i));
        output.WriteLine("written " + i.ToString(CultureInfo.InvariantCulture));
    }
    return 0;
}
