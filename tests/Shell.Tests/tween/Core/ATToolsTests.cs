/*
 * Checks the two helpers that turn a tween around: ReverseEase maps one ease to its counterpart,
 * and ReverseList reverses the order of the steps, swaps each step's ends and passes its ease
 * through the same mapping. The list and its step objects are changed in place, which is why the
 * tests can read the results through their own variables.
 */
namespace ZANDREL.ATween.Core.Tests;

public sealed class ATToolsTests
{
    /// <summary>
    /// InBack and OutBack stay as they are although their names suggest a pair, and so does the
    /// undefined-looking value 11, which must not throw.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseIn, Ease.EaseOut)]
    [InlineData(Ease.EaseOut, Ease.EaseIn)]
    [InlineData(Ease.None, Ease.None)]
    [InlineData(Ease.Liner, Ease.Liner)]
    [InlineData(Ease.EaseInOut, Ease.EaseInOut)]
    [InlineData(Ease.EaseIn2, Ease.EaseIn2)]
    [InlineData(Ease.EaseOut2, Ease.EaseOut2)]
    [InlineData(Ease.EaseInOut2, Ease.EaseInOut2)]
    [InlineData(Ease.InBack, Ease.InBack)]
    [InlineData(Ease.OutBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.InBounce)]
    [InlineData((Ease)11, (Ease)11)]
    public void ReverseEaseSwapsOnlyEaseInAndEaseOut(Ease ease, Ease reversed)
    {
        Assert.Equal(reversed, ATTools.ReverseEase(ease));
    }

    [Fact]
    public void ReverseListTurnsTheStepsAroundInPlace()
    {
        var a = new Sequent<float> { sname = "A", from = 0, to = 1, timelast = 1, easetype = Ease.EaseIn };
        var b = new Sequent<float> { sname = "B", from = 1, to = 3, timelast = 2, easetype = Ease.InBack };
        var steps = new List<Sequent<float>> { a, b };

        ATTools.ReverseList(steps);

        Assert.Equal([b, a], steps);
        Assert.Equal((3f, 1f, 2f, Ease.InBack), (b.from, b.to, b.timelast, b.easetype));
        // Step a ran from 0 to 1 with EaseIn and now runs from 1 to 0 with EaseOut; its duration
        // stays 1.
        Assert.Equal((1f, 0f, 1f, Ease.EaseOut), (a.from, a.to, a.timelast, a.easetype));
        Assert.Equal(("A", "B"), (a.sname, b.sname));
    }

    [Fact]
    public void ReversingTwiceRestoresTheList()
    {
        var first = new Sequent<System.Numerics.Vector3> { from = new(1, 2, 3), to = new(4, 5, 6), timelast = 0.5f, easetype = Ease.EaseOut };
        var middle = new Sequent<System.Numerics.Vector3> { from = new(4, 5, 6), to = new(0, 0, 0), timelast = 1, easetype = Ease.OutBack };
        var last = new Sequent<System.Numerics.Vector3> { from = new(0, 0, 0), to = new(7, 7, 7), timelast = 3, easetype = Ease.EaseIn };
        // With three steps the middle one keeps its index, yet its ends must still be swapped; a
        // loop that only exchanges pairs would miss it.
        var steps = new List<Sequent<System.Numerics.Vector3>> { first, middle, last };

        ATTools.ReverseList(steps);
        Assert.Equal([last, middle, first], steps);
        Assert.Equal((new System.Numerics.Vector3(4, 5, 6), new System.Numerics.Vector3(1, 2, 3), Ease.EaseIn), (first.from, first.to, first.easetype));

        ATTools.ReverseList(steps);
        Assert.Equal([first, middle, last], steps);
        Assert.Equal((new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(4, 5, 6), Ease.EaseOut), (first.from, first.to, first.easetype));
        Assert.Equal((new System.Numerics.Vector3(4, 5, 6), new System.Numerics.Vector3(0, 0, 0), Ease.OutBack), (middle.from, middle.to, middle.easetype));
    }

    [Fact]
    public void ReversingAnEmptyListDoesNothing()
    {
        var steps = new List<Sequent<float>>();
        ATTools.ReverseList(steps);
        Assert.Empty(steps);
    }
}
