using Engine.App;

namespace Robustness.Tests.Launch;

/// <summary>
/// A request that goes quiet is named on the loading screen, on the line under the progress bar, while
/// the status line keeps its text; the line clears when bytes flow again and the launch ends current.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class StallLineTests : IDisposable
{
    private const string StoppedSending = "The resource server has stopped sending: no data for ";
    private const string NoAnswer = "Waiting for the resource server to answer: no answer for ";

    private readonly LaunchSite site = new();
    private readonly byte[] payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    public void Dispose() => site.Dispose();

    // Real bytes arrive in real time while the manual clock runs ahead of them, so the silence is counted
    // from the first status that shows everything before it has arrived.
    [Theory]
    [InlineData("/payload.bin", ServedFault.Pause, StoppedSending, "Downloading game resources ...  2/2, 50.0%")]
    [InlineData("/payload.bin", ServedFault.Mute, NoAnswer, "Downloading game resources ...  2/2, 0")]
    [InlineData("/info.txt", ServedFault.Mute, NoAnswer, "Checking game resources ...")]
    public void ARequestWithoutAByteForThreeSeconds_IsNamedUnderTheBar_CountingTheSeconds_UntilBytesFlowAgain(string file, ServedFault fault, string words, string status)
    {
        var game = site.PublishGame();
        site.Publish("payload.bin", payload);
        site.PublishManifest([game, "payload.bin:p1"]);
        site.Server.Fault = (path, attempt) => path.EndsWith(file, StringComparison.Ordinal) && attempt == 1 ? fault : ServedFault.None;

        using var run = site.Launch();
        run.StepUntil(() => run.Statuses.Any(s => s.Text.StartsWith(status, StringComparison.Ordinal)));
        var quietFrom = run.Statuses.First(s => s.Text.StartsWith(status, StringComparison.Ordinal)).Time;
        run.StepUntil(() => run.Preload.StallText == words + "5 s");

        Assert.StartsWith(status, run.LastStatus, StringComparison.Ordinal);
        Assert.Equal([words + "3 s", words + "4 s", words + "5 s"], run.Stalls.Where(s => s.Time >= quietFrom && s.Text.Length > 0).Select(s => s.Text));

        site.Server.ResumePaused();
        run.StepUntil(() => run.Preload.StallText.Length == 0).RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal("Loading the game ...", run.LastStatus);
        Assert.Equal("", run.Preload.StallText);
        Assert.Single(site.Server.Requests, r => r.Split(' ')[0].Split('?')[0].EndsWith(file, StringComparison.Ordinal));
        Assert.Equal(payload, File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "dcache", "payload.bin")));
    }
}
