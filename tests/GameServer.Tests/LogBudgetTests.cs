/*
 * Drives LogBudget with a hand-set clock and collects the lines it lets through. Write spends the
 * budgets of the running minute, and Tick closes that minute once the clock has reached 60 s. The
 * fields are fresh for each test, so now starts at 0.
 */
using System.Net;
using GameServer.Frames;

namespace GameServer.Tests;

public sealed class LogBudgetTests
{
    private static readonly IPAddress First = IPAddress.Parse("10.0.0.1");
    private static readonly IPAddress Second = IPAddress.Parse("10.0.0.2");
    private readonly List<string> lines = [];
    private double now;

    [Fact]
    public void EachAddressGetsItsBudget_TheServerCapsThemAll_AndEachMinuteEndsWithOneLineOfWhatWasLeftOut()
    {
        var budget = new LogBudget(lines.Add, () => now, perAddress: 3, perServer: 5);

        for (var i = 0; i < 10; i++) budget.Write(First, $"first {i}");
        for (var i = 0; i < 10; i++) budget.Write(Second, $"second {i}");
        budget.Write(null, "server");
        now = 59.9;
        budget.Tick();

        Assert.Equal(["first 0", "first 1", "first 2", "second 0", "second 1"], lines);

        now = 60;
        budget.Tick();
        budget.Tick();
        budget.Write(First, "first again");

        Assert.Equal(
            ["log budget: 16 lines left out in the last minute; most about 10.0.0.2: 8 (at most 3 a minute per address, 5 for the server)", "first again"],
            lines[5..]);
    }

    [Fact]
    public void AMinuteWithNothingLeftOut_EndsWithoutALine()
    {
        var budget = new LogBudget(lines.Add, () => now, perAddress: 3, perServer: 5);
        budget.Write(First, "one");
        now = 120;
        budget.Tick();

        Assert.Equal(["one"], lines);
    }
}
