/*
 * Packs 100,000 small entries into res.zip, launches, and counts the frames that pass between the
 * unpack status and the manifest check status. The unpacked files are inspected before RunToEnd,
 * because finishing the launch deletes entries the manifest does not list.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Robustness.Tests.Launch;

/// <summary>Unpacking a huge packaged archive runs off the frame loop: frames go on while it runs.</summary>
[Collection(ProcessWide.Name)]
public sealed class UnpackFrameTests : IDisposable
{
    private const int Entries = 100_000;
    private const string Unpacking = "Unzip the local file, pre load game ...";

    private readonly LaunchSite site = new();

    public void Dispose() => site.Dispose();

    [Fact]
    public void FramesKeepRunningWhileAHundredThousandEntriesUnpack()
    {
        var game = site.PublishGame();
        site.PublishManifest([game]);
        // Entry i lands in directory i % 100, so each of the 100 directories gets 1,000 files; the
        // last entry is d99/f99999.txt.
        var names = Enumerable.Range(0, Entries).Select(i => $"d{i % 100}/f{i}.txt").ToList();
        // The block must end before the launch: disposing the archive writes the entry directory
        // that makes it readable.
        using (var zip = ZipFile.Open(Path.Combine(site.StreamingAssets, "res.zip"), ZipArchiveMode.Create))
        {
            foreach (var name in names)
            {
                using var stream = new StreamWriter(zip.CreateEntry(name, CompressionLevel.Fastest).Open());
                stream.Write(name);
            }
        }

        using var run = site.Launch().StepUntilStatus(Unpacking);
        var frame = Engine.Loop.Timing.Time.FrameCount;
        var watch = Stopwatch.StartNew();
        run.StepUntil(() => run.Texts.Contains("Checking game resources ..."));
        var frames = Engine.Loop.Timing.Time.FrameCount - frame;
        watch.Stop();
        Console.WriteLine($"{frames} frames ran while {Entries} entries unpacked in {watch.Elapsed.TotalSeconds:0.00} s");
        // Each file holds its own entry name, so this shows that the last entry was written with
        // its own content.
        Assert.Equal(names[^1], File.ReadAllText(Path.Combine(site.CachePath, names[^1])));
        Assert.Equal(Entries, Directory.EnumerateFiles(site.CachePath, "f*.txt", SearchOption.AllDirectories).Count());
        run.RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(frames > 10, $"only {frames} frames ran during the unpack");
        Assert.Equal("Loading the game ...", run.LastStatus);
        // The manifest lists none of them: the completed update removes them all.
        Assert.Empty(Directory.EnumerateFiles(site.CachePath, "f*.txt", SearchOption.AllDirectories));
    }
}
