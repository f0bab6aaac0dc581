using System.Diagnostics;
using Engine.App;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Text;

namespace LaunchBench;

/// <summary>
/// Watches the loading screen's status line once per frame: when the first download starts and when
/// "Loading the game ..." shows (then it quits the app), and how many files the update fetched.
/// </summary>
internal sealed class StatusWatch : Component
{
    private Label? status;

    /// <summary>Where this component writes what it sees; it outlives the scene.</summary>
    public DownloadTimes? Times { get; set; }

    protected override void OnUpdate()
    {
        status ??= Node.Find("Pn_loading/probargroup/probartxt")?.GetComponent<Label>();
        if (status is null || Times is null || Times.Loading != 0) return;
        var text = status.Text;
        if (Times.FirstDownload == 0 && text.StartsWith("Downloading game resources ...  1/", StringComparison.Ordinal))
        {
            Times.FirstDownload = Stopwatch.GetTimestamp();
            Times.Files = int.Parse(text.Split('/')[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Times.FirstDownload != 0 && text == "Loading the game ...")
        {
            Times.Loading = Stopwatch.GetTimestamp();
            Application.Quit();
        }
    }
}
