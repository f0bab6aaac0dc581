using System.Globalization;
using System.IO.Compression;
using Engine.Storage;
using Robustness.Tests.Launch;

namespace Robustness.Tests.Faults;

/// <summary>
/// The app killed at the worst moments, in a child process: the next launch ends current, and the
/// local manifest never lists a file whose content is not the served one.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class KillTests : IDisposable
{
    private const string Loading = "status Loading the game ...";

    private readonly LaunchSite site = new();
    private readonly Dictionary<string, byte[]> served = [];

    public void Dispose() => site.Dispose();

    [Fact]
    public void KilledDuringADownload_TheNextLaunchEndsCurrent()
    {
        PublishFiles(("big.bin", 4 << 20));
        site.Server.Fault = (path, _) => path.EndsWith("/big.bin", StringComparison.Ordinal) ? ServedFault.Slow : ServedFault.None;

        using (var first = Launch())
        {
            first.WaitFor(line => line.StartsWith("status Downloading game resources ...  2/2, ", StringComparison.Ordinal) && !line.Contains(", 0%, ", StringComparison.Ordinal));
            first.Kill();
        }
        var partial = new FileInfo(Path.Combine(site.CachePath, "big.bin"));
        Assert.True(partial.Exists && partial.Length < served["big.bin"].Length, "the kill came mid-download");
        AssertNothingCorruptListed();

        site.Server.Fault = (_, _) => ServedFault.None;
        AssertNextLaunchEndsCurrent();
    }

    [Fact]
    public void KilledWhileReDownloadingAChangedFile_TheNextLaunchEndsCurrent()
    {
        PublishFiles(("big.bin", 4 << 20));
        AssertNextLaunchEndsCurrent();
        PublishFiles(("big.bin", (4 << 20) + 1));
        site.Server.Fault = (path, _) => path.EndsWith("/big.bin", StringComparison.Ordinal) ? ServedFault.Slow : ServedFault.None;

        using (var second = Launch())
        {
            second.WaitFor(line => line.StartsWith("status Downloading game resources ...  1/1, ", StringComparison.Ordinal) && !line.Contains(", 0%, ", StringComparison.Ordinal));
            second.Kill();
        }
        AssertNothingCorruptListed(allowStale: true);

        site.Server.Fault = (_, _) => ServedFault.None;
        AssertNextLaunchEndsCurrent();
    }

    [Fact]
    public void KilledDuringUnpacking_TheNextLaunchEndsCurrent()
    {
        // Unpacking runs in parallel over the cores: enough files that a kill still lands inside it.
        var files = Enumerable.Range(0, 5000).Select(i => ($"pack/{i}.bin", 16 << 10)).ToArray();
        PublishFiles(files);
        WritePackagedArchive();
        var unpackedAtKill = new List<int>();

        // Kills at a few fixed moments; since how long unpacking takes depends on the machine's load, the
        // search then goes on, halving the gap between a kill too early (nothing unpacked) and one too
        // late (all unpacked), until one lands inside.
        double[] fixedDelays = [0, 10, 40, 150];
        double early = 0, late = 400;
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var landedInside = unpackedAtKill.Exists(n => n > 0 && n < files.Length);
            if (attempt >= fixedDelays.Length && landedInside) break;
            var delay = attempt < fixedDelays.Length ? fixedDelays[attempt] : (early + late) / 2;
            if (Directory.Exists(site.CachePath)) Directory.Delete(site.CachePath, recursive: true);
            using (var first = Launch())
            {
                first.WaitFor(line => line == "status Unzip the local file, pre load game ...");
                Thread.Sleep(TimeSpan.FromMilliseconds(delay));
                first.Kill();
            }
            var unpacked = Directory.Exists(Path.Combine(site.CachePath, "pack")) ? Directory.GetFiles(Path.Combine(site.CachePath, "pack")).Length : 0;
            unpackedAtKill.Add(unpacked);
            AssertNothingCorruptListed();
            if (unpacked == 0) early = Math.Max(early, delay);
            else if (unpacked == files.Length) late = Math.Min(late, delay);
        }
        Assert.Contains(unpackedAtKill, n => n > 0 && n < files.Length);
        Console.WriteLine($"unpacking killed with {string.Join(", ", unpackedAtKill)} of {files.Length} files unpacked");

        AssertNextLaunchEndsCurrent();
    }

    [Fact]
    public void KilledAroundTheManifestWrite_TheNextLaunchEndsCurrent()
    {
        PublishFiles(("a.bin", 64 << 10));
        var kills = new List<(int Delay, string Outcome)>();

        // The local manifest is written one second (the pause after the last download) after "100%" by the
        // child's clock, but this test reads that line late by as much as the machine's load delays it. Kills at
        // a few moments around the second; then, while no kill has come before the write, earlier (half the
        // earliest delay that came too late), or while none has come after it, later, until both sides are hit.
        int[] fixedDelays = [900, 960, 990, 1000, 1010, 1020, 1040, 1100];
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var before = kills.Where(k => k.Outcome == "before").Select(k => k.Delay).ToList();
            var notBefore = kills.Where(k => k.Outcome != "before").Select(k => k.Delay).ToList();
            if (attempt >= fixedDelays.Length && before.Count > 0 && notBefore.Count > 0) break;
            var delay = attempt < fixedDelays.Length ? fixedDelays[attempt] : before.Count == 0 ? notBefore.Min() / 2 : before.Max() + 500;
            if (Directory.Exists(site.CachePath)) Directory.Delete(site.CachePath, recursive: true);
            using (var first = Launch())
            {
                first.WaitFor(line => line.StartsWith("status Downloading game resources ...  2/2, 100%", StringComparison.Ordinal));
                Thread.Sleep(delay);
                first.Kill();
                kills.Add((delay, first.Lines.Contains(Loading) ? "after" : File.Exists(Path.Combine(site.CachePath, "info.txt")) ? "written" : "before"));
            }
            AssertNothingCorruptListed();
        }
        Console.WriteLine($"manifest write kills: {string.Join(", ", kills.Select(k => $"{k.Outcome} at {k.Delay} ms"))}");
        Assert.Contains(kills, k => k.Outcome == "before");
        Assert.Contains(kills, k => k.Outcome != "before");

        AssertNextLaunchEndsCurrent();
    }

    [Fact]
    public void KilledDuringABurstOfPreferenceWrites_NoValueWhoseWriteReturnedIsLost()
    {
        var path = Path.Combine(site.Root, "preferences.db");
        foreach (var after in new[] { 50, 400, 1500 })
        {
            using var child = new ChildProcess("prefs", path, "1000000");
            child.WaitFor(line => line == "written " + after.ToString(CultureInfo.InvariantCulture));
            child.Kill();
            var last = child.Lines.Where(l => l.StartsWith("written ", StringComparison.Ordinal)).Select(l => int.Parse(l[8..], CultureInfo.InvariantCulture)).Max();

            using var store = new PreferenceStore(path);
            for (var i = 0; i <= last; i++) Assert.Equal(PreferenceBurst.Value(i), store.GetString(PreferenceBurst.Key(i)));
            // The write that was under way when the kill came is either whole or absent.
            var next = store.GetString(PreferenceBurst.Key(last + 1));
            Console.WriteLine($"preferences killed after {last + 1} returned writes; the next one {(next is null ? "absent" : "whole")}");
            Assert.True(next is null || next == PreferenceBurst.Value(last + 1));
        }
    }

    private ChildProcess Launch() => new("launch", site.DataPath, site.StreamingAssets, ZANDREL.Version.HostName, LaunchSite.Region);

    /// <summary>Publishes the game and files of the given sizes (content depends on the size, so a changed size is a changed file) and the manifest.</summary>
    private void PublishFiles(params (string Name, int Size)[] files)
    {
        var entries = new List<string> { site.PublishGame() };
        served["game.dat"] = File.ReadAllBytes(Path.Combine(site.PlatformFolder, "game.dat"));
        foreach (var (name, size) in files)
        {
            var content = new byte[size];
            new Random(size ^ name.Sum(c => (int)c)).NextBytes(content);
            site.Publish(name, content);
            served[name] = content;
            entries.Add($"{name}:{size}");
        }
        site.PublishManifest(entries);
    }

    /// <summary>Packages every published file and a manifest that lists them as "res.zip", stored, so unpacking takes a while.</summary>
    private void WritePackagedArchive()
    {
        using var zip = ZipFile.Open(Path.Combine(site.StreamingAssets, "res.zip"), ZipArchiveMode.Create);
        foreach (var (name, content) in served)
        {
            using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
            stream.Write(content);
        }
        using var manifest = new StreamWriter(zip.CreateEntry("info.txt").Open());
        manifest.Write(File.ReadAllText(Path.Combine(site.PlatformFolder, "info.txt")));
    }

    /// <summary>A local manifest, if there is one, is whole, and every file it lists holds the served content (or, with <paramref name="allowStale"/>, an earlier version's entry).</summary>
    private void AssertNothingCorruptListed(bool allowStale = false)
    {
        var path = Path.Combine(site.CachePath, "info.txt");
        if (!File.Exists(path)) return;
        var local = ResInfo.FromJson(File.ReadAllText(path).Trim());
        Assert.NotNull(local);
        var remote = ResInfo.FromJson(File.ReadAllText(Path.Combine(site.PlatformFolder, "info.txt")))!;
        foreach (var entry in local.filelist)
        {
            if (allowStale && !remote.filelist.Contains(entry)) continue;
            var name = ManifestEntry.Parse(entry).Name;
            Assert.Equal(served[name], File.ReadAllBytes(Path.Combine(site.CachePath, name)));
        }
    }

    private void AssertNextLaunchEndsCurrent()
    {
        using (var next = Launch())
        {
            next.WaitFor(line => line == Loading || line.StartsWith("status The remote file error", StringComparison.Ordinal));
            Assert.Equal(Loading, next.Lines[^1]);
        }
        var local = site.LocalManifest()!;
        var remote = ResInfo.FromJson(File.ReadAllText(Path.Combine(site.PlatformFolder, "info.txt")))!;
        Assert.Equal(remote.filelist.Order(), local.filelist.Order());
        AssertNothingCorruptListed();
    }
}
