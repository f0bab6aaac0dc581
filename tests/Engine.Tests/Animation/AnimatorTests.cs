/*
 * Plays clips built in code on small node trees, steps the player through time and checks the
 * values the curves give the nodes. A curve's path is relative to the animator's node, and an
 * empty path means that node itself. Time moves only through Frame and Player.Step.
 */
using Engine.Animation;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : PlayerTest
{
    private static AnimationClip Clip(string name, bool loop, params AnimationCurve[] curves) => new() { Name = name, Loop = loop, Curves = [.. curves] };

    private static AnimationCurve Curve(string path, AnimatedProperty property, params (float Time, float Value)[] keys) =>
        new() { Path = path, Property = property, Keys = [.. keys.Select(k => new AnimationKey(k.Time, k.Value))] };

    [Fact]
    public void A_clip_moves_its_nodes_along_the_keys_and_holds_the_end()
    {
        var root = new Node("root");
        var child = new Node("panel", root);
        var animator = root.AddComponent<Animator>();
        animator.Clips.Add(Clip("show", false,
            Curve("", AnimatedProperty.PositionX, (0, 0), (1, 100)),
            Curve("panel", AnimatedProperty.Opacity, (0, 0), (0.5f, 1))));
        var ended = new List<string>();
        animator.OnClipEnded.AddListener(ended.Add);

        animator.Play("show");
        // Three frames bring the clip to 0.3 s: the position is 100 × 0.3 = 30 and the opacity 0.3
        // / 0.5 = 0.6.
        Frame();
        Frame();
        Frame();

        Assert.Equal(30f, root.LocalPosition.X, 3);
        Assert.Equal(0.6f, child.GetComponent<OpacityGroup>()!.Opacity, 3);
        // Another second passes the clip's end at 1 s; the position must stop at 100 and the end
        // be reported once.
        Player.Step(0.1, 10);
        Assert.Equal(100f, root.LocalPosition.X);
        Assert.False(animator.IsPlaying);
        Assert.Equal(["show"], ended);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_step_curves_hold_each_key()
    {
        var node = new Node("blinker");
        var light = new Node("light", node);
        var animator = node.AddComponent<Animator>();
        var curve = Curve("light", AnimatedProperty.Active, (0, 1), (0.5f, 0), (1, 0));
        curve.Interpolation = CurveInterpolation.Step;
        animator.Clips.Add(Clip("blink", true, curve, Curve("", AnimatedProperty.ScaleX, (0, 1), (1, 2))));
        // Play is not called: the default clip has to start by itself.
        animator.DefaultClip = "blink";

        // Two steps reach 0.5 s, exactly on the key that switches the light off.
        Player.Step(0.25, 2);
        Assert.False(light.ActiveSelf);
        // Five steps make 1.25 s, which wraps to 0.25 s: the light is back on its first key and
        // the scale is 1 + 0.25.
        Player.Step(0.25, 3);

        Assert.True(light.ActiveSelf);
        Assert.True(animator.IsPlaying);
        Assert.Equal(1.25f, node.LocalScale.X, 3);
        Assert.Throws<ArgumentException>(() => animator.Play("missing"));
    }
}
