using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Engine.App;
using Engine.Loop;
using Engine.Scene;
using LaunchBench;
using Zandrel.Launch.Cache;
using Zandrel.Launch.Release;

// Headless launch steps, each timed inside its own process:
//   download URL FILE          the download routine for one file; its time to "100%", rate and peak memory growth
//   unpack STREAMING DATA      the first-launch local package routine: copy STREAMING/res.zip into the cache and unpack it
//   publish ROOT [FILES [KEY]] the sample game as "game.dat" (and FILES small files) and a manifest listing them, in ROOT/020001/down/android;
//                              with KEY (an Ed25519 private key, PEM) signed as tools/Pack signs it ("info.txt.sig", "release.json", "release.json.sig")
//   warm HOST:PORT DATA [PUBLIC]  a whole launch until the game's entry point runs (the cache in DATA already current); with PUBLIC
//                              (base64 SubjectPublicKeyInfo, as ZandrelUpdatePublicKey takes it) a signed launch; with
//                              CACHE_CHECK=off in the environment the cached files are not looked at (the check's yardstick)
//   files HOST:PORT DATA [PAUSE]  a cold launch downloading every listed file: the cost per file, and what it adds to the pause
//                              (PAUSE seconds, ZandrelDownloadPauseSeconds unless given)
//   resume URL FILE MD5 CUT    the download routine, fresh (straight, and through a proxy that passes it whole), then through a
//                              proxy that cuts the answer after the fraction CUT of the file: the retry's time to "100%" against
//                              the fresh downloads', with the MD5 check and without
//   first HOST:PORT STREAMING DATA PAUSE  a first launch: STREAMING/res.zip unpacked into the fresh DATA, then every listed
//                              file downloaded, until "Loading the game ..." shows
Log.WriteToConsole = false;
Log.WriteToFile = false;
var bench = new ApplicationFacts { Identifier = "com.zandrel.bench", Version = "1.0.0" };
return args switch
{
    ["download", var url, var file] => Download(bench, url, file),
    ["unpack", var streaming, var data] => Unpack(bench, streaming, data),
    ["publish", var root] => Publish(root, 0, null),
    ["publish", var root, var files] => Publish(root, int.Parse(files, CultureInfo.InvariantCulture), null),
    ["publish", var root, var files, var key] => Publish(root, int.Parse(files, CultureInfo.InvariantCulture), key),
    ["warm", var host, var data] => Warm(bench, host, data, ""),
    ["warm", var host, var data, var publicKey] => Warm(bench, host, data, publicKey),
    ["files", var host, var data] => Files(bench, host, data, Preload.DownloadPauseSeconds),
    ["files", var host, var data, var pause] => Files(bench, host, data, float.Parse(pause, CultureInfo.InvariantCulture)),
    ["resume", var url, var file, var md5, var cut] => Resume(bench, url, file, md5, double.Parse(cut, CultureInfo.InvariantCulture)),
    ["first", var host, var streaming, var data, var pause] => Files(bench, host, data, float.Parse(pause, CultureInfo.InvariantCulture), streaming),
    _ => Usage(),
};

static int Download(ApplicationFacts facts, string url, string file)
{
    var (probe, seconds) = RunStep(facts, probe => probe.DownloadFile(url, file), doneStatus: "100%", prepare: () => FirstRequest(url));
    var bytes = new FileInfo(file).Length;
    var growth = PeakMemory.Peak - probe.ResidentAtStart;
    var routineRate = probe.progress.Text[(probe.progress.Text.LastIndexOf(',') + 2)..];
    Console.WriteLine(Invariant($"download: {bytes} bytes in {seconds:0.000} s = {bytes / seconds / 1e6:0} MB/s (the routine's own rate: {routineRate}); peak memory +{growth / 1048576.0:0.0} MiB"));
    return 0;
}

static int Unpack(ApplicationFacts facts, string streaming, string data)
{
    facts = facts with { StreamingAssetsPath = Path.GetFullPath(streaming), PersistentDataPath = Path.GetFullPath(data) };
    var (probe, seconds) = RunStep(facts, probe => probe.GetLocalRes(), doneStatus: null);
    Console.WriteLine(Invariant($"unpack: copy and unpack in {seconds:0.000} s; {probe.Frames} frames ran meanwhile"));
    return 0;
}

static int Resume(ApplicationFacts facts, string url, string file, string md5, double cut)
{
    Preload.DownloadPauseSeconds = 0;
    var entry = ManifestEntry.Parse(Path.GetFileName(file) + ":" + md5);
    foreach (var check in new[] { true, false })
    {
        var (fresh, proxied, resent, resumed) = FreshAndResumed(facts, url, file, check ? entry : null, cut);
        if (resumed < 0) return Fail("the cut download did not fail, or did not arrive whole after it");
        Console.WriteLine(Invariant($"resume, {(check ? "MD5 checked" : "unchecked")}: cut at {cut:P0}, the retry to 100% {resumed:0.000} s (sent {resent * 1000:0.0} ms after the failure) against a fresh download's {fresh:0.000} s: {resumed / fresh:0.000}x; against a fresh one through the same proxy, uncut, {proxied:0.000} s: {resumed / proxied:0.000}x"));
    }
    return 0;
}

// The file fetched whole, straight and through a proxy that passes it whole, then again through a proxy that cuts the
// answer at the fraction cut (the retry goes through it too): the fresh downloads' seconds to "100%", the retry's from
// the failure to its request ("0%") and to "100%", or -1 when the cut went wrong.
static (double Fresh, double Proxied, double Resent, double Resumed) FreshAndResumed(ApplicationFacts facts, string url, string file, ManifestEntry? entry, double cut)
{
    var (_, fresh) = RunStep(facts, probe => probe.DownloadFile(url, file, entry, stated: null, recheck: false), doneStatus: "100%", prepare: () => FirstRequest(url));
    var length = new FileInfo(file).Length;
    File.Delete(file);
    var address = new Uri(url);
    double proxied;
    using (var passing = new TestKit.CuttingProxy(address.Port, long.MaxValue))
    {
        var passed = new UriBuilder(address) { Port = passing.Port }.Uri.AbsoluteUri;
        (_, proxied) = RunStep(facts, probe => probe.DownloadFile(passed, file, entry, stated: null, recheck: false), doneStatus: "100%", prepare: () => FirstRequest(passed));
        File.Delete(file);
    }
    using var proxy = new TestKit.CuttingProxy(address.Port, (long)(length * cut));
    var through = new UriBuilder(address) { Port = proxy.Port }.Uri.AbsoluteUri;
    long failedAt = 0;
    long resentAt = 0;
    var (probe, _) = RunStep(
        facts,
        probe => probe.DownloadFile(through, file, entry, stated: null, recheck: false),
        doneStatus: "100%",
        prepare: () => FirstRequest(through),
        watch: probe => probe.StatusChanged += text =>
        {
            if (failedAt == 0 && text.EndsWith("failed. Retry 1 times...", StringComparison.Ordinal)) failedAt = Stopwatch.GetTimestamp();
            else if (failedAt != 0 && resentAt == 0 && text.Contains(", 0%, ", StringComparison.Ordinal)) resentAt = Stopwatch.GetTimestamp();
        });
    var whole = File.Exists(file) && new FileInfo(file).Length == length;
    File.Delete(file);
    return failedAt == 0 || resentAt == 0 || !whole
        ? (fresh, proxied, -1, -1)
        : (fresh, proxied, Stopwatch.GetElapsedTime(failedAt, resentAt).TotalSeconds, Stopwatch.GetElapsedTime(failedAt, probe.Ended).TotalSeconds);
}

static int Publish(string root, int files, string? signingKey)
{
    var folder = Directory.CreateDirectory(Path.Combine(root, "020001", "down", ResourceFiles.Platform)).FullName;
    var game = ZANDREL.Encrypt.DES.Encrypt(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "scripts", "Game.dll")), ZANDREL.Version.FKey);
    File.WriteAllBytes(Path.Combine(folder, ResourceFiles.Script), game);
    var entries = new List<string> { ManifestEntry.ForFile(ResourceFiles.Script, MD5.HashData(game)).Text };
    for (var i = 0; i < files; i++)
    {
        var content = new byte[1024];
        new Random(i).NextBytes(content);
        File.WriteAllBytes(Path.Combine(folder, $"f{i}.bin"), content);
        entries.Add(ManifestEntry.ForFile($"f{i}.bin", MD5.HashData(content)).Text);
    }
    var manifest = new ResInfo { mver = "1.0.0", ver = "1", dver = "1", filelist = entries, filecount = entries.Count };
    File.WriteAllText(Path.Combine(folder, ResourceFiles.Manifest), manifest.ToJson());
    if (signingKey is null) return 0;
    File.WriteAllBytes(Path.Combine(folder, ResourceFiles.ManifestSignature), Pack.ManifestSigner.Sign(signingKey, File.ReadAllBytes(Path.Combine(folder, ResourceFiles.Manifest))));
    Pack.ReleaseWriter.Write(folder, "020001", signingKey, release: null, Pack.ReleaseWriter.DefaultExpiresDays);
    return 0;
}

static int Files(ApplicationFacts facts, string host, string data, float pause, string? streaming = null)
{
    ZANDREL.Version.HostName = host;
    ZANDREL.Version.RegionID = "020001";
    facts = facts with { PersistentDataPath = Path.GetFullPath(data), StreamingAssetsPath = Path.GetFullPath(streaming ?? data) };
    Preload.DownloadPauseSeconds = pause;
    using var player = new Player(new HeadlessBackend(facts: facts));
    player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
    var watch = new DownloadTimes();
    player.Scenes.SceneLoaded += (_, _) => Node.FindPath("/Canvas")!.AddComponent<StatusWatch>().Times = watch;
    player.Scenes.LoadScene(LoadingScreen.SceneName);
    player.Run();
    if (watch.Files < 2 || watch.LastDone == 0) return Fail("the launch downloaded fewer than two files");
    var perFile = Stopwatch.GetElapsedTime(watch.FirstDownload, watch.Loading).TotalSeconds / watch.Files;
    var added = perFile - pause;
    // From the first file's start to the last one's end: every file's request and the pauses between them, not the update's end.
    var cycle = Stopwatch.GetElapsedTime(watch.FirstDownload, watch.LastDone).TotalSeconds / (watch.Files - 1);
    var beyond = cycle - pause;
    var end = Stopwatch.GetElapsedTime(watch.LastDone, watch.Loading).TotalSeconds - pause;
    Console.WriteLine(Invariant($"files: {watch.Files} files, {perFile:0.0000} s each with a pause of {pause:0.###} s: {added * 1000:0.0} ms ({added * 60:0.00} frames at 60 fps) beyond the pause; to the last file's end {beyond * 1000:0.0} ms ({beyond * 60:0.00} frames) beyond it, then {end * 1000:0} ms from the last pause to \"Loading the game ...\" (the flush of the files, the index and the manifest)"));
    return 0;
}

static int Warm(ApplicationFacts facts, string host, string data, string publicKey)
{
    UpdateKeys.Text = publicKey;
    CacheCheck.InspectsFiles = Environment.GetEnvironmentVariable("CACHE_CHECK") != "off";
    var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    ZANDREL.Version.HostName = host;
    ZANDREL.Version.RegionID = "020001";
    facts = facts with { PersistentDataPath = Path.GetFullPath(data), StreamingAssetsPath = Path.GetFullPath(data) };
    long entered = 0;
    Log.MessageLogged += (_, line) =>
    {
        if (line != "Target Rush starts." || entered != 0) return;
        entered = Stopwatch.GetTimestamp();
        Application.Quit();
    };
    var mainStart = Stopwatch.GetTimestamp();
    using var player = new Player(new HeadlessBackend(facts: facts));
    player.AddBeforeFirstSceneLoadHook(Startgame.OnBeforeSceneLoadRuntimeMethod);
    player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
    player.Scenes.LoadScene(LoadingScreen.SceneName);
    player.Run();
    if (entered == 0) return Fail("the launch quit before the game's entry point");
    var sinceMain = Stopwatch.GetElapsedTime(mainStart, entered).TotalSeconds;
    var sinceProcess = (DateTime.UtcNow - Stopwatch.GetElapsedTime(entered) - processStart).TotalSeconds;
    Console.WriteLine(Invariant($"warm launch: entry point {sinceMain:0.000} s after the player was made, {sinceProcess:0.000} s after the process started"));
    return 0;
}

// Runs one step on a launch component in a headless player (60 frames per second, as the app runs headless).
static (BenchPreload Probe, double Seconds) RunStep(ApplicationFacts facts, Func<Preload, System.Collections.IEnumerator> step, string? doneStatus, Func<System.Collections.IEnumerator>? prepare = null, Action<BenchPreload>? watch = null)
{
    using var player = new Player(new HeadlessBackend(facts: facts));
    var probe = new Node("Preload").AddComponent<BenchPreload>();
    watch?.Invoke(probe);
    probe.Step = step;
    probe.DoneStatus = doneStatus;
    probe.Prepare = prepare;
    player.Run();
    return (probe, Stopwatch.GetElapsedTime(probe.Started, probe.Ended).TotalSeconds);
}

// A request for the server's root: makes the HTTP client ready (compiled, connected) as the launch's manifest request does.
static System.Collections.IEnumerator FirstRequest(string url)
{
    using var request = SecureWebRequest.Get(new Uri(new Uri(url), "/").AbsoluteUri);
    request.Send();
    yield return request;
}

static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    return 1;
}

static int Usage() => Fail("usage: LaunchBench download URL FILE | unpack STREAMING DATA | publish ROOT [FILES [KEY]] | warm HOST:PORT DATA [PUBLIC] | files HOST:PORT DATA [PAUSE] | resume URL FILE MD5 CUT | first HOST:PORT STREAMING DATA PAUSE");
