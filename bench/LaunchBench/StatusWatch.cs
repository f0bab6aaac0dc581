using System.Diagnostics;
using Engine.App;
using Engine.Scene;

namespace LaunchBench;

/// <summary>
/// Watches the loading screen's status line as its texts are set: when the first download starts, when the
/// last file reached "100%", and when "Loading the game ..." shows (then it quits the app), and how many files
/// the update fetched.
/// </summary>
internal sealed class StatusWatch : Component
{
    private Preload? preload;

    /// <summary>Where this component writes what it sees; it outlives the scene.</summary>
    public DownloadTimes? Times { get; set; }

    protected override void OnUpdate()
    {
        if (preload is not null || Times is null) return;
        preload = Node.GetComponent<Preload>();
        if (preload is not null) preload.StatusChanged += Seen;
    }

    private void Seen(string text)
    {
        if (Times is null || Times.Loading != 0) return;
        if (Times.FirstDownload == 0 && text.StartsWith("Downloading game resources ...  1/", StringComparison.Ordinal))
        {
            Times.FirstDownload = Stopwatch.GetTimestamp();
            Times.Files = int.Parse(text.Split('/')[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Times.Files > 0 && text.StartsWith($"Downloading game resources ...  {Times.Files}/{Times.Files}, 100%", StringComparison.Ordinal)) Times.LastDone = Stopwatch.GetTimestamp();
        if (Times.FirstDownload != 0 && text == "Loading the game ...")
        {
            Times.Loading = Stopwatch.GetTimestamp();
            Application.Quit();
        }
    }
}
