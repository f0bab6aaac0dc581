using System.Security.Cryptography;

namespace Resources.Tests;

/// <summary>
/// A download whose connection breaks part-way goes on from where it broke: the retry asks the resource
/// server for the rest by range, falls back to the whole file when the file changed, and the file is
/// checked over its whole bytes either way.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DownloadResumeTests : IDisposable
{
    private const int Length = 2 << 20;
    private const string Failed = "Downloading game resources ...  2/2, failed. Retry 1 times...";

    private readonly LaunchEnvironment app = new();
    private readonly float pause = Preload.DownloadPauseSeconds;
    private readonly byte[] body = new byte[Length];

    public DownloadResumeTests()
    {
        Preload.DownloadPauseSeconds = 0;
        new Random(Length).NextBytes(body);
        File.WriteAllBytes(ServedPath, body);
        app.PublishManifest([app.PublishGame(), "big.bin:" + Convert.ToHexStringLower(MD5.HashData(body))]);
    }

    public void Dispose()
    {
        Preload.DownloadPauseSeconds = pause;
        app.Dispose();
    }

    public enum Between { Nothing, ServedFileTouched, KeptPartAltered }

    [Theory]
    [InlineData(Between.Nothing, new[] { 200, 206 })]
    [InlineData(Between.ServedFileTouched, new[] { 200, 200 })]
    [InlineData(Between.KeptPartAltered, new[] { 200, 206, 200 })]
    public void A_download_cut_part_way_asks_for_the_rest_and_is_checked_over_its_whole_bytes(Between between, int[] statuses)
    {
        using var proxy = new CuttingProxy(app.ServerPort, cutAfter: Length / 2);
        using var pointed = BuildIdentity.PointAt(proxy.Host, app.Region);
        using var run = app.Launch().StepUntilStatus(Failed);

        var kept = Path.Combine(app.CachePath, "big.bin");
        Assert.InRange(new FileInfo(kept).Length, 1, Length - 1);
        if (between == Between.ServedFileTouched) File.SetLastWriteTimeUtc(ServedPath, File.GetLastWriteTimeUtc(ServedPath).AddHours(1));
        if (between == Between.KeptPartAltered)
        {
            using var file = File.OpenWrite(kept);
            file.WriteByte((byte)~body[0]);
        }
        run.RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Equal(body, File.ReadAllBytes(kept));
        // The server logs a request once its answer has gone out, which can be after the client has it all.
        SpinWait.SpinUntil(() => ServedStatuses().Count() >= statuses.Length, TimeSpan.FromSeconds(10));
        Assert.Equal(statuses, ServedStatuses());

        IEnumerable<int> ServedStatuses() => app.Requests.Where(l => l.Split(' ')[1].StartsWith(ServedUrlPath, StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[2]));
    }

    [NginxFact]
    public void Against_nginx_the_rest_is_asked_for_with_its_entity_tag()
    {
        using var nginx = NginxServer.Start(app.DownloadRoot);
        using var proxy = new CuttingProxy(nginx.Port, cutAfter: Length / 2);
        using var pointed = BuildIdentity.PointAt(proxy.Host, app.Region);
        using var run = app.Launch().RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Contains(Failed, run.Texts);
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(app.CachePath, "big.bin")));
        SpinWait.SpinUntil(() => Served().Count() >= 2, TimeSpan.FromSeconds(10));
        Assert.Equal([$"GET {ServedUrlPath} 200", $"GET {ServedUrlPath} 206"], Served());

        IEnumerable<string> Served() => nginx.Requests().Where(l => l.Contains(ServedUrlPath, StringComparison.Ordinal));
    }

    private string ServedPath => Path.Combine(app.PlatformFolder, "big.bin");

    private string ServedUrlPath => $"/{app.Region}/down/android/big.bin";
}
