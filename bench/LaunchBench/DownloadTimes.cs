namespace LaunchBench;

/// <summary>What <see cref="StatusWatch"/> saw: when the first download started, when "Loading the game ..." showed, and the number of files.</summary>
internal sealed class DownloadTimes
{
    public long FirstDownload { get; set; }

    public long Loading { get; set; }

    public int Files { get; set; }
}
