using System.Diagnostics;
using Engine.Scene;

/// <summary>
/// The loading screen's component: at its first frame it binds the status line, the progress bar
/// and the new-version dialog of the scene "PreLoading" and works out the cache paths.
/// </summary>
public partial class Preload : Behaviour
{
    /// <summary>Name of the cache directory inside the persistent data directory.</summary>
    public const string cachesubpath = "dcache";

    /// <summary>File name of the manifest, on the resource server and in the cache directory.</summary>
    public const string finfo = "info.txt";

    /// <summary>File name of the packaged resource archive.</summary>
    public const string reszip = "res.zip";

    /// <summary>Seconds between two progress refreshes of a download, and the pause before the hand-over.</summary>
    public const float dtimeout = 0.1f;

    /// <summary>Lowest non-zero download rate measured so far, in bytes per second.</summary>
    public static ulong mpmin = ulong.MaxValue;

    /// <summary>Highest download rate measured so far, in bytes per second.</summary>
    public static ulong mpmax;

    /// <summary>Platform folder name inside the download root.</summary>
    public string ospath = "android";

    /// <summary>Elapsed time of the current download attempt.</summary>
    public Stopwatch sw = new();

    /// <summary>Number of files to download in this update.</summary>
    public int downcount;

    /// <summary>Number of those files downloaded so far.</summary>
    public int downcomplete;

    /// <summary>Full path of the cache directory.</summary>
    public string cachepath = "";

    /// <summary>Full path of the cached script assembly file.</summary>
    public string dllpath = "";
}
