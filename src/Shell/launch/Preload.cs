using System.Diagnostics;
using Engine.App;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;

/// <summary>
/// The loading screen's component: at its first frame it binds the status line, the progress bar
/// and the new-version dialog of the scene "PreLoading", works out the cache paths and starts the
/// resource update.
/// </summary>
public partial class Preload : Behaviour
{
    /// <summary>Name of the cache directory inside the persistent data directory.</summary>
    public const string cachesubpath = ResourceFiles.CacheFolder;

    /// <summary>File name of the manifest, on the resource server and in the cache directory.</summary>
    public const string finfo = ResourceFiles.Manifest;

    /// <summary>File name of the packaged resource archive.</summary>
    public const string reszip = ResourceFiles.Archive;

    /// <summary>Seconds between two progress refreshes of a download, and the pause before the hand-over.</summary>
    public const float dtimeout = 0.1f;

    /// <summary>Lowest non-zero download rate measured so far, in bytes per second.</summary>
    public static ulong mpmin = ulong.MaxValue;

    /// <summary>Highest download rate measured so far, in bytes per second.</summary>
    public static ulong mpmax;

    /// <summary>Platform folder name inside the download root.</summary>
    public string ospath = ResourceFiles.Platform;

    /// <summary>The status line.</summary>
    public Label progress = null!;

    /// <summary>The progress bar; its fill amount (0 to 1) shows the progress.</summary>
    public Image pro = null!;

    /// <summary>The new-version dialog panel.</summary>
    public Node pnup = null!;

    /// <summary>Elapsed time of the current download attempt.</summary>
    public Stopwatch sw = null!;

    /// <summary>Number of files to download in this update.</summary>
    public int downcount;

    /// <summary>Number of those files downloaded so far.</summary>
    public int downcomplete;

    /// <summary>Full path of the cache directory.</summary>
    public string cachepath = "";

    /// <summary>Full path of the cached script assembly file.</summary>
    public string dllpath = "";

    /// <summary>Binds the loading screen, shows the first status, works out the cache paths (nothing is created on disk) and starts the update routine.</summary>
    protected override void OnStart()
    {
        // The loading scene provides every node used here.
        var canvas = Engine.Scene.Node.FindPath("/Canvas")!;
        pnup = canvas.Find("Pn_up")!;
        pnup.SetActive(false);
        canvas.Find("Pn_loading/vertxt")!.GetComponent<Label>()!.Text = ZANDREL.Version.Ver;
        progress = canvas.Find("Pn_loading/probargroup/probartxt")!.GetComponent<Label>()!;
        pro = canvas.Find("Pn_loading/probargroup/probarbg/probar")!.GetComponent<Image>()!;
        stallLine = canvas.Find("Pn_loading/stalltxt")!.GetComponent<Label>()!;
        SetStatus("Check the resoures file ...");
        pro.FillAmount = 0;
        downcount = 0;
        downcomplete = 0;
        cachepath = Path.Combine(Application.PersistentDataPath, cachesubpath);
        dllpath = Path.Combine(cachepath, ResourceFiles.Script);
        sw = new Stopwatch();
        StartRoutine(UpdateRes());
    }
}
