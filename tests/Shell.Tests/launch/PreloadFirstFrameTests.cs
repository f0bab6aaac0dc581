/*
 * Runs the loading scene in a test player and checks what Preload does in its first frame: it
 * finds its nodes, resets the status display and counters, and works out the cache paths. The
 * constructor points the data paths at a temporary directory and the host at the local machine,
 * then requests the scene. A SceneLoaded handler dirties the labels, bar and counters, so the
 * values checked later must come from the frame itself. Each test calls Frame before it looks at
 * the nodes.
 */
using Engine.App;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Shell.Tests.launch;

public sealed class PreloadFirstFrameTests : PlayerTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this scope is open before HostName is
    /// changed; Dispose closes it.
    /// </summary>
    private readonly ValueScope identity = BuildIdentity.Keep();
    private readonly string root;
    private bool dialogShownAtBuild;

    /// <summary>
    /// The directory is made here because both the base constructor and the root field need the
    /// same path.
    /// </summary>
    public PreloadFirstFrameTests()
        : this(Directory.CreateTempSubdirectory("zandrel-preload-").FullName)
    {
    }

    // The first frame starts the resource update: keep its requests on this machine (nothing listens on port 9).
    private PreloadFirstFrameTests(string root)
        : base(facts: new ApplicationFacts { Version = "1.2.3", PersistentDataPath = root, StreamingAssetsPath = root })
    {
        this.root = root;
        ZANDREL.Version.HostName = "127.0.0.1:9";
        Player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
        // SceneLoaded is raised later, inside Frame, so the handler attached below is still in
        // time.
        Player.Scenes.LoadScene(LoadingScreen.SceneName);
        // Between the scene's build and its first frame, put stale values where the step must write.
        Player.Scenes.SceneLoaded += (_, _) =>
        {
            // Records that the dialog starts visible, which shows that the first frame is what
            // hides it.
            dialogShownAtBuild = Find("Pn_up").ActiveSelf;
            Find("Pn_loading/vertxt").GetComponent<Label>()!.Text = "stale";
            Find("Pn_loading/probargroup/probartxt").GetComponent<Label>()!.Text = "stale";
            Find("Pn_loading/probargroup/probarbg/probar").GetComponent<Image>()!.FillAmount = 0.7f;
            var preload = Find("").GetComponent<Preload>()!;
            preload.downcount = 5;
            preload.downcomplete = 3;
        };
    }

    public override void Dispose()
    {
        identity.Dispose();
        // The player uses root as its data path, so the base is disposed before the directory is
        // deleted.
        base.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void BindsTheLoadingScreenAndShowsTheFirstStatus()
    {
        // A seeded cache: the update routine shows its next status only from the next frame on.
        Directory.CreateDirectory(Path.Combine(root, "dcache"));
        File.WriteAllText(Path.Combine(root, "dcache", "info.txt"), "{}");
        Frame();

        var preload = Find("").GetComponent<Preload>()!;
        Assert.Same(Find("Pn_up"), preload.pnup);
        Assert.True(dialogShownAtBuild);
        Assert.False(preload.pnup.ActiveSelf);
        Assert.Same(Find("Pn_loading/probargroup/probartxt").GetComponent<Label>(), preload.progress);
        Assert.Same(Find("Pn_loading/probargroup/probarbg/probar").GetComponent<Image>(), preload.pro);
        Assert.Equal("Check the resoures file ...", preload.progress.Text);
        Assert.Equal(0f, preload.pro.FillAmount);
        Assert.Equal("V1.2.3-" + ZANDREL.Version.gitver + "." + ZANDREL.Version.RegionID + "-1.0-1.0", Find("Pn_loading/vertxt").GetComponent<Label>()!.Text);
        Assert.Equal(0, preload.downcount);
        Assert.Equal(0, preload.downcomplete);
        Assert.Empty(Errors);
    }

    [Fact]
    public void WorksOutTheCachePathsWithoutTouchingTheDisk()
    {
        Frame();

        var preload = Find("").GetComponent<Preload>()!;
        Assert.Equal(Path.Combine(root, "dcache"), preload.cachepath);
        Assert.Equal(Path.Combine(root, "dcache", "game.dat"), preload.dllpath);
        // The temporary root starts without a cache directory, and the first frame must not create
        // it.
        Assert.False(Directory.Exists(preload.cachepath));
        Assert.NotNull(preload.sw);
        Assert.False(preload.sw.IsRunning);
        Assert.Equal("android", preload.ospath);
    }

    [Fact]
    public void TheVersionLabelKeepsTheTextOfTheFirstFrame()
    {
        Frame();
        var shown = Find("Pn_loading/vertxt").GetComponent<Label>()!.Text;

        ZANDREL.Version.resver = "2.5";
        Frame(3);

        Assert.Equal(shown, Find("Pn_loading/vertxt").GetComponent<Label>()!.Text);
        // Ver has moved on with resver, so the unchanged label is a copy made in the first frame.
        Assert.NotEqual(shown, ZANDREL.Version.Ver);
    }

    /// <summary>
    /// An empty path gives /Canvas/, where the Preload component sits. A missing node throws with
    /// its path, so a test does not fail later on a bare null.
    /// </summary>
    private static Node Find(string path) => Node.FindPath("/Canvas/" + path) ?? throw new InvalidOperationException($"No node at /Canvas/{path}.");

    private void Frame(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }
}
