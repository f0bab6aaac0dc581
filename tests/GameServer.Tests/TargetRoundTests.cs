using static GameServer.RoundMessages;

namespace GameServer.Tests;

public class TargetRoundTests
{
    private static readonly GameServerOptions Options = new()
    {
        RoundSeconds = 3,
        TargetIntervalSeconds = 1,
        MinTargetLifeSeconds = 2,
        MaxTargetLifeSeconds = 2,
        Seed = 7,
        Log = _ => { },
    };

    [Fact]
    public void Advance_ShowsTargetsAtIntervalsThenEndsTheRoundWithItsScore()
    {
        var round = new TargetRound(1, 10, Options);

        var first = round.Advance(10).ToList();
        var none = round.Advance(10.5).ToList();
        var rest = round.Advance(13).ToList();

        var target = Assert.IsType<Target>(Assert.Single(first).Body);
        Assert.Equal((1, 2.0), (target.id, target.life));
        Assert.InRange(target.x, 0.1, 0.9);
        Assert.InRange(target.y, 0.1, 0.9);
        Assert.Empty(none);
        Assert.Equal([TargetShown, TargetShown, RoundEnded], rest.Select(m => m.Name));
        Assert.Equal(new RoundEnd(1, 0, 0, 3), rest[^1].Body);
        Assert.True(round.IsOver);
        Assert.Empty(round.Advance(20));
    }

    [Fact]
    public void Hit_ScoresALiveTargetOnceWithMorePointsTheSoonerItComes()
    {
        var round = new TargetRound(1, 0, Options);
        round.Advance(1).ToList();

        var quick = round.Hit(1, 0);
        var again = round.Hit(1, 0.1);
        var late = round.Hit(2, 2);

        Assert.Equal(new HitResult(1, true, 20, 20), quick);
        Assert.Equal(new HitResult(1, false, 0, 20), again);
        Assert.Equal(new HitResult(2, true, 15, 35), late);
        Assert.Equal(2, round.Hits);
    }

    [Theory]
    [InlineData(1, 2.5)]
    [InlineData(99, 0.5)]
    public void Hit_RefusesAnExpiredOrUnknownTarget(int id, double at)
    {
        var round = new TargetRound(1, 0, Options);
        round.Advance(0).ToList();

        Assert.Equal(new HitResult(id, false, 0, 0), round.Hit(id, at));
    }

    [Fact]
    public void Hit_AfterTheEndOfTheRoundDoesNotCount()
    {
        var round = new TargetRound(1, 0, Options);
        round.Advance(2.9).ToList();
        round.Advance(3).ToList();

        Assert.False(round.Hit(3, 3).ok);
    }
}
