/*
 * Steps a TargetRound through times the tests supply, without server or socket. Advance returns
 * the messages due by the given time, and Hit scores against targets that Advance has shown, so a
 * test advances before it hits. Advance's result goes through ToList even when unused, so that the
 * sequence is enumerated.
 */
using GameServer.SampleGame;
using TargetRush.Play.Messages;

namespace GameServer.Tests;

public class TargetRoundTests
{
    /// <summary>
    /// Equal minimum and maximum life make each target last exactly 2 s, so points and expiry can
    /// be worked out by hand.
    /// </summary>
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
        // One call catches up on what fell due since 10.5: targets at 11 and 12, then the end at
        // 13.
        var rest = round.Advance(13).ToList();

        var target = Assert.IsType<TargetShown>(Assert.Single(first).Body);
        Assert.Equal((1, 2.0), (target.id, target.life));
        Assert.InRange(target.x, 0.1, 0.9);
        Assert.InRange(target.y, 0.1, 0.9);
        Assert.Empty(none);
        Assert.Equal([RoundMessage.TargetShown, RoundMessage.TargetShown, RoundMessage.RoundEnded], rest.Select(m => m.Name));
        Assert.Equal("""{"round":1,"score":0,"hits":0,"targets":3}""", Wire.Text(rest[^1].Body));
        Assert.True(round.IsOver);
        Assert.Empty(round.Advance(20));
    }

    /// <summary>
    /// The count is duration over interval, rounded up: 30 / 0.8 = 37.5 gives 38, while 2.4 / 0.8
    /// gives 3 with no extra target at the very end.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.1, 0.0, 10)]
    [InlineData(1.0, 0.1, 12_345.678, 10)]
    [InlineData(30.0, 0.8, 0.0, 38)]
    [InlineData(2.4, 0.8, 0.3, 3)]
    public void Advance_ShowsOneTargetPerIntervalThatStartsInsideTheRound_HoweverTheIntervalsRound(double roundSeconds, double interval, double start, int targets)
    {
        var options = new GameServerOptions { RoundSeconds = roundSeconds, TargetIntervalSeconds = interval, Seed = 7, Log = _ => { } };
        var round = new TargetRound(1, start, options);

        var messages = round.Advance(start + roundSeconds).ToList();

        Assert.Equal(targets, messages.Count(m => m.Name == RoundMessage.TargetShown));
        Assert.Equal(targets, round.Targets);
    }

    [Fact]
    public void Hit_ScoresALiveTargetOnceWithMorePointsTheSoonerItComes()
    {
        var round = new TargetRound(1, 0, Options);
        round.Advance(1).ToList();

        var quick = round.Hit(1, 0);
        var again = round.Hit(1, 0.1);
        // Target 2 appeared at 1, so at 2 half its life is gone: 15 points instead of 20.
        var late = round.Hit(2, 2);

        Assert.Equal("""{"id":1,"ok":true,"points":20,"score":20}""", Wire.Text(quick));
        Assert.Equal("""{"id":1,"ok":false,"points":0,"score":20}""", Wire.Text(again));
        Assert.Equal("""{"id":2,"ok":true,"points":15,"score":35}""", Wire.Text(late));
        Assert.Equal(2, round.Hits);
    }

    [Theory]
    [InlineData(1, 2.5)]
    [InlineData(99, 0.5)]
    public void Hit_RefusesAnExpiredOrUnknownTarget(int id, double at)
    {
        var round = new TargetRound(1, 0, Options);
        round.Advance(0).ToList();

        Assert.Equal($$"""{"id":{{id}},"ok":false,"points":0,"score":0}""", Wire.Text(round.Hit(id, at)));
    }

    [Fact]
    public void Hit_AfterTheEndOfTheRoundDoesNotCount()
    {
        var round = new TargetRound(1, 0, Options);
        round.Advance(2.9).ToList();
        round.Advance(3).ToList();

        // Target 3 appeared at 2 and would live until 4, so it is the end of the round that
        // refuses this hit.
        Assert.False(round.Hit(3, 3).ok);
    }
}
