namespace Engine.Desktop.Tests;

public sealed class PointerQueueWatchTests
{
    [Theory]
    // Each poll: events the queue delivered, and whether the window library saw a press ("3p" = 3 events and a press).
    [InlineData("0,0,0", -1)]
    [InlineData("0,0p", 1)]
    [InlineData("0p", 0)]
    [InlineData("2,0p,0p", -1)]
    [InlineData("1p", -1)]
    [InlineData("0,0,1,0p", -1)]
    public void AQueueIsGivenUpOnlyWhenItNeverDeliveredAndAPressWasSeen(string polls, int givenUpAt)
    {
        var watch = new PointerQueueWatch();
        var silentAt = -1;
        var steps = polls.Split(',');
        for (var i = 0; i < steps.Length && silentAt < 0; i++)
        {
            var pressed = steps[i].EndsWith('p');
            var delivered = int.Parse(steps[i].TrimEnd('p'), System.Globalization.CultureInfo.InvariantCulture);
            if (watch.IsSilent(delivered, pressed)) silentAt = i;
        }
        Assert.Equal(givenUpAt, silentAt);
    }
}
