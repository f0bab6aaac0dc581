/*
 * Checks the wait RetryPause.After gives for a count of failures and a set pause.
 */
using Zandrel.Launch.Download;
namespace Shell.Tests.launch;

public sealed class RetryPauseTests
{
    /// <summary>
    /// Seven failures at 1 would give 64, capped to 60; a set pause of 0 counts as 0.1, so the
    /// third failure gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1f, 2f)]
    [InlineData(4, 1f, 8f)]
    [InlineData(7, 1f, 60f)]
    [InlineData(30, 1f, 60f)]
    [InlineData(1, 0f, 0.1f)]
    [InlineData(3, 0f, 0.4f)]
    [InlineData(1, 90f, 60f)]
    public void The_pause_doubles_from_the_set_one_up_to_a_minute(int failures, float setPause, float expected) =>
        Assert.Equal(expected, RetryPause.After(failures, setPause), 3);
}
