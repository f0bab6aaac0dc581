namespace LaunchBench;

/// <summary>What <see cref="StatusWatch"/> saw: when the first download started, when the last file was done, when "Loading the game ..." showed, and the number of files.</summary>
internal sealed class DownloadTimes
{
    public long FirstDownload { get; set; }

    public long LastDone { get; set; }

    public long Loading { get; set; }

    public int Files { get; set; }
}
