/*
 * Runs the frame pacer on a manual clock, with a sleep callback that advances that clock, so
 * timing is exact and no test really sleeps. Deadlines follow from earlier deadlines and not from
 * when a sleep ended, until the pacer falls too far behind.
 */
using Engine.Loop.Timing;

namespace Engine.Tests.Loop;

public sealed class FramePacerTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.001)]
    [InlineData(0.004)]
    public void FramesKeepTheirDeadlinesHoweverMuchEachSleepOvershoots(double overshoot)
    {
        var clock = new ManualClock();
        // At worst 4 ms of lateness and 2 ms of work fit into a 16.7 ms frame, so the next sleep
        // is simply shorter.
        var pacer = new FramePacer(clock, wait => clock.Advance(wait.TotalSeconds + overshoot));
        for (var i = 0; i < 600; i++)
        {
            clock.Advance(0.002);
            pacer.Wait(60);
        }
        // Scheduled from the first call (at 2 ms): 600 frames take 10 s, late by one overshoot, not by 600.
        Assert.Equal(0.002 + 10 + overshoot, clock.Seconds, 6);
    }

    [Fact]
    public void ASlowFrameIsMadeUpButAStallStartsANewSchedule()
    {
        var clock = new ManualClock();
        var pacer = new FramePacer(clock, wait => clock.Advance(wait.TotalSeconds));
        pacer.Wait(60);
        Assert.Equal(Frame, clock.Seconds, 6);

        clock.Advance(0.025);
        // The deadline at 33.3 ms has passed when the clock shows 41.7 ms, so there is no wait.
        // The next call sleeps until 50 ms and is back on schedule.
        pacer.Wait(60);
        Assert.Equal(Frame + 0.025, clock.Seconds, 6);
        pacer.Wait(60);
        Assert.Equal(3 * Frame, clock.Seconds, 6);

        clock.Advance(1.0);
        var resumed = clock.Seconds;
        pacer.Wait(60);
        Assert.Equal(resumed, clock.Seconds, 6);
        // After the stall the schedule restarts at the resumed time, so this call waits a full 50
        // ms at its new rate.
        pacer.Wait(20);
        Assert.Equal(resumed + 1.0 / 20, clock.Seconds, 6);
    }
}
