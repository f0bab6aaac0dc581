/*
 * Plays property tweens on nodes by stepping the player with fixed frame times, and checks the
 * resulting values, callbacks and routine counts. Calls on the static tween class queue steps per
 * node and property; a runner for each property plays them frame by frame, and the tests read back
 * the node, the log or the runner's GetEndMove. When nothing is playing for that node and
 * property, the first step begins inside the call, so its start value shows before a frame has
 * passed. Finished steps stay in the list and are replayed by a later call unless they were
 * cleared.
 */
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween;
using ZANDREL.ATween.Core;
using PropertyTween = ZANDREL.ATween.ATween;

namespace Shell.Tests.tween;

public sealed class PropertyTweenTests : PlayerTest
{
    private static readonly Vector3 A = new(0, 0, 0);
    private static readonly Vector3 B = new(8, 4, 0);
    private static readonly Vector3 C = new(-8, 0, 2);

    private readonly Node node;
    private readonly List<string> log = [];

    public PropertyTweenTests()
    {
        node = new Node("n");
        // A scene that builds nothing, so loading it shows just what the load itself ends.
        Player.Scenes.Register("Next", _ => { });
    }

    // Frames of a quarter second keep every step time exact.
    private void Quarter(int frames = 1) => Player.Step(0.25, frames);

    private static Vector3 X(float x) => new(x, 0, 0);

    /// <summary>
    /// The frame number and x are read when the callback runs, not when Note is called; the
    /// invariant culture keeps the expected strings the same on every machine.
    /// </summary>
    private Action<Node> Note(string what) =>
        n => log.Add(string.Create(CultureInfo.InvariantCulture, $"{what}@{Time.FrameCount} x={n.LocalPosition.X}"));

    [Fact]
    public void Callbacks_run_in_order_on_the_frame_clock()
    {
        PropertyTween.ATMove(node, A, B, 0.5f, Ease.Liner, Note("start"), Note("update"), Note("end"));
        PropertyTween.ATMoveTo(node, C, 0.25f, Ease.Liner, Note("next"));
        Assert.Equal(["start@0 x=0", "update@0 x=0"], log);
        Quarter(3);
        // Frame 1 is halfway through the 0.5 s step, at x = 4. Frame 2 completes it: the end
        // callback runs without an update, and the next step starts in that same frame, to finish
        // in frame 3.
        Assert.Equal(["start@0 x=0", "update@0 x=0", "update@1 x=4", "end@2 x=8", "next@2 x=8"], log);
        Assert.Equal(C, node.LocalPosition);
    }

    [Fact]
    public void A_zero_step_shows_its_start_for_one_frame_and_a_negative_one_never_ends()
    {
        var other = new Node("m");
        var ends = new List<Node>();
        PropertyTween.ATAlpha(node, 0.2f, 0.8f, 0, Ease.Liner, OnEnd: ends.Add);
        PropertyTween.ATAlpha(other, 0.2f, 0.8f, -1, Ease.Liner, OnEnd: ends.Add);
        // The node had no OpacityGroup; queuing the fade added one, already at the start opacity.
        Assert.Equal(0.2f, node.GetComponent<OpacityGroup>()!.Opacity);
        Quarter();
        Assert.Equal(0.8f, node.GetComponent<OpacityGroup>()!.Opacity);
        Assert.Equal([node], ends); // callbacks get the node that carries the component
        Quarter(40);
        Assert.Equal(0.2f, other.GetComponent<OpacityGroup>()!.Opacity);
        Assert.Single(ends);
    }

    [Fact]
    public void Each_property_plays_on_its_own_runner_and_steps_of_one_property_in_turn()
    {
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner);
        PropertyTween.ATScale(node, Vector3.One, new Vector3(3), 1, Ease.Liner);
        PropertyTween.ATMove(node, B, C, 1, Ease.Liner);
        Quarter(2);
        // Half a second in, both are halfway: the position at (4, 2, 0) and the scale between 1
        // and 3. The second move waits for the first, while the scale does not.
        Assert.Equal((B / 2, new Vector3(2)), (node.LocalPosition, node.LocalScale));
        Quarter(4);
        // At 1.5 s the second move is halfway from B to C, at (0, 2, 1), and the scale has ended.
        Assert.Equal((B + C) / 2, node.LocalPosition);
        Assert.Equal(new Vector3(3), node.LocalScale);
    }

    [Fact]
    public void To_steps_start_where_the_queue_ends_at_the_time_of_the_call()
    {
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner);
        Quarter(2);
        // Called while the node is at (4, 2, 0), yet the step starts at B, where the queue ends.
        // Starting from the node's current place would give (-2, 1, 1) at the check below instead
        // of (0, 2, 1).
        PropertyTween.ATMoveTo(node, C, 1, Ease.Liner);
        Quarter(4);
        Assert.Equal((B + C) / 2, node.LocalPosition);

        // With nothing queued, the step starts from the node's own rotation, here 30 degrees.
        var fresh = new Node("fresh") { LocalEulerAngles = new Vector3(0, 0, 30) };
        PropertyTween.ATRotateTo(fresh, new Vector3(0, 0, 90), 1, Ease.Liner);
        Assert.Equal(new Vector3(0, 0, 30), fresh.LocalEulerAngles);
    }

    [Fact]
    public void AlphaTo_starts_from_the_current_opacity_or_from_one_without_the_component()
    {
        PropertyTween.ATAlphaTo(node, 0, 1, Ease.Liner);
        Assert.Equal(1f, node.GetComponent<OpacityGroup>()!.Opacity);

        var dim = new Node("dim");
        dim.AddComponent<OpacityGroup>().Opacity = 0.2f;
        PropertyTween.ATAlphaTo(dim, 0.6f, 1, Ease.Liner);
        Quarter(2);
        // Halfway from 0.2 to 0.6; the tolerance is there because these fractions are not exact as
        // floats.
        Assert.Equal(0.4f, dim.GetComponent<OpacityGroup>()!.Opacity, 1e-6f);
    }

    [Fact]
    public void MoveStay_holds_the_position_every_frame_for_its_duration()
    {
        node.LocalPosition = B;
        PropertyTween.ATMoveStay(node, 2);
        // Two seconds are eight quarter-second frames. The position held is the node's own at the
        // call, B, and each of the first seven frames must undo the write of C. The eighth ends
        // the hold, after which C stays.
        for (var i = 0; i < 7; i++)
        {
            node.LocalPosition = C;
            Quarter();
            Assert.Equal(B, node.LocalPosition);
        }

        Quarter();
        node.LocalPosition = C;
        Quarter();
        Assert.Equal(C, node.LocalPosition);
    }

    [Fact]
    public void Reverse_plays_the_list_back_once_and_leaves_it_reversed_with_mode_None()
    {
        PropertyTween.ATMove(node, X(0), X(1), 1, Ease.Liner);
        PropertyTween.ATMove(node, X(1), X(3), 1, Ease.Liner);
        PropertyTween.ATMoveLoopType(node, LoopType.Reverse);
        // The two steps take eight frames forward. Frame 10 is then halfway back from 3 to 1,
        // frame 14 halfway from 1 to 0, and by frame 17 the playback has ended.
        Quarter(10);
        Assert.Equal(X(2), node.LocalPosition);
        Quarter(4);
        Assert.Equal(X(0.5f), node.LocalPosition);
        Quarter(3);
        Assert.Equal(X(0), node.LocalPosition);
        Assert.Equal(0, Player.RunningRoutineCount);
        // The stored list is itself reversed, its last step now running from 1 to 0, so the queue
        // ends at 0.
        Assert.Equal(X(0), CAtweenAnimsPostion.Instance.GetEndMove(node));

        // Mode None now: a new step replays the reversed list first.
        PropertyTween.ATMove(node, X(5), X(6), 1, Ease.Liner);
        Assert.Equal(X(3), node.LocalPosition);
    }

    [Fact]
    public void ReverseAndLoop_goes_back_and_forth_with_EaseIn_and_EaseOut_swapped()
    {
        PropertyTween.ATMove(node, X(0), X(1), 1, Ease.EaseIn);
        PropertyTween.ATMove(node, X(1), X(2), 1, Ease.InBack);
        PropertyTween.ATMoveLoopType(node, LoopType.ReverseAndLoop);
        // One way takes eight frames, so frame 10 is halfway through the return from 2 to 1.
        // InBack is kept there, while the step from 1 to 0 below turns EaseIn into EaseOut.
        Quarter(10);
        Assert.Equal(EaseCurve.Evaluate(2f, 1f, 0.5f, Ease.InBack), node.LocalPosition.X);
        Quarter(4);
        Assert.Equal(EaseCurve.Evaluate(1f, 0f, 0.5f, Ease.EaseOut), node.LocalPosition.X);
        Quarter(4);
        Assert.Equal(EaseCurve.Evaluate(0f, 1f, 0.5f, Ease.EaseIn), node.LocalPosition.X);
        // Sixteen frames are one full trip there and back, which must land on the same value with
        // the first easing restored.
        Quarter(16);
        Assert.Equal(EaseCurve.Evaluate(0f, 1f, 0.5f, Ease.EaseIn), node.LocalPosition.X);
    }

    [Fact]
    public void EndDestory_destroys_the_node_when_its_first_property_ends_and_leaves_the_others_entries()
    {
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner);
        PropertyTween.ATScale(node, Vector3.One, new Vector3(5), 2, Ease.Liner);
        PropertyTween.ATEndDestory(node);
        // The move ends in the fourth frame and takes the node with it, although the scale has
        // another second to play.
        Quarter(3);
        Assert.True(node.IsAlive());
        Quarter();
        Assert.False(node.IsAlive());
        Quarter();
        Assert.Equal(0, Player.RunningRoutineCount);
        // The scale's routine has stopped, but its entry still answers with the end it was queued
        // for.
        Assert.Equal(new Vector3(5), CAtweenAnimsScale.Instance.GetEndMove(node));
    }

    [Fact]
    public void Clear_forgets_the_steps_once_played()
    {
        PropertyTween.ATMove(node, A, B, 0.5f, Ease.Liner);
        PropertyTween.ATEndClear(node);
        Quarter(2);
        PropertyTween.ATMove(node, C, A, 0.5f, Ease.Liner);
        // Without the clearing, the new call would replay the old list and show A first.
        Assert.Equal(C, node.LocalPosition);
    }

    [Fact]
    public void LoopType_before_the_first_step_does_nothing()
    {
        // There is no entry yet to hold the loop type, so the move below plays once, and after
        // twice its duration no routine is running.
        PropertyTween.ATMoveLoopType(node, LoopType.Loop);
        PropertyTween.ATMove(node, A, B, 0.5f, Ease.Liner);
        Quarter(4);
        Assert.Equal(B, node.LocalPosition);
        Assert.Equal(0, Player.RunningRoutineCount);
    }

    [Fact]
    public void Reset_stops_position_scale_and_rotation_but_leaves_opacity_playing()
    {
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner);
        PropertyTween.ATScale(node, Vector3.One, new Vector3(3), 1, Ease.Liner);
        PropertyTween.ATRotate(node, A, new Vector3(0, 0, 90), 1, Ease.Liner);
        PropertyTween.ATAlpha(node, 1, 0, 1, Ease.Liner);
        PropertyTween.Reset();
        Quarter(2);
        // The start values were written when the steps were queued; Reset came before the first
        // frame, so they stand, while the opacity is halfway from 1 to 0.
        Assert.Equal((A, Vector3.One, A), (node.LocalPosition, node.LocalScale, node.LocalEulerAngles));
        Assert.Equal(0.5f, node.GetComponent<OpacityGroup>()!.Opacity);
    }

    [Fact]
    public void An_InBack_fade_hands_the_overshoot_to_the_component()
    {
        PropertyTween.ATAlpha(node, 0, 1, 1, Ease.InBack);
        Player.Step(0.1, 7);
        // At seven tenths the curve is above its end value of 1, and the component must hold that
        // value unclamped.
        Assert.Equal(1.02f, node.GetComponent<OpacityGroup>()!.Opacity, 1e-5f);
        Player.Step(0.1, 3);
        Assert.Equal(1f, node.GetComponent<OpacityGroup>()!.Opacity);
    }

    [Fact]
    public void A_node_started_anew_from_its_own_OnEnd_is_played_by_one_routine()
    {
        // The first step ends in frame 2. Its callback drops the waiting 5 s step and queues C to
        // A, which shows C in that same frame and reaches A two frames later. The empty log proves
        // that the dropped step never started.
        PropertyTween.ATMove(node, A, B, 0.5f, Ease.Liner, OnEnd: n =>
        {
            PropertyTween.ATStartNew(n);
            PropertyTween.ATMove(n, C, A, 0.5f, Ease.Liner);
        });
        PropertyTween.ATMove(node, B, B, 5, Ease.Liner, OnStart: Note("forgotten"));
        Quarter(2);
        Assert.Equal(C, node.LocalPosition);
        Quarter(2);
        Assert.Equal(A, node.LocalPosition);
        Assert.Empty(log);
    }

    [Fact]
    public void Loading_a_scene_ends_the_runners_and_their_tweens()
    {
        // The node outlives the load, so what stops its tweens is the loss of the runners.
        node.SurviveSceneLoads();
        var runner = CAtweenAnimsPostion.Instance;
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner);
        PropertyTween.ATAlpha(node, 1, 0, 1, Ease.Liner);
        Player.Scenes.LoadScene("Next");
        Quarter();
        Assert.False(runner.IsAlive());
        var reached = (node.LocalPosition, node.GetComponent<OpacityGroup>()!.Opacity);
        Quarter(8);
        Assert.Equal(reached, (node.LocalPosition, node.GetComponent<OpacityGroup>()!.Opacity));

        PropertyTween.ATMove(node, C, A, 1, Ease.Liner);
        // Instance makes a new runner once the old one is gone. It knows nothing of the old list,
        // so the step starts at C rather than replaying from A.
        Assert.NotSame(runner, CAtweenAnimsPostion.Instance);
        Assert.Equal(C, node.LocalPosition);
    }

    [Fact]
    public void Playing_tweens_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 100; i++)
        {
            var n = new Node("n" + i);
            PropertyTween.ATMove(n, A, B, 0.5f, Ease.EaseIn);
            PropertyTween.ATAlpha(n, 0, 1, 0.5f, Ease.InBack);
            PropertyTween.ATMoveLoopType(n, LoopType.ReverseAndLoop);
            PropertyTween.ATAlphaLoopType(n, LoopType.Loop);
        }

        // Two seconds of warm-up take the 0.5 s tweens through several loops and reversals, so
        // that one-time allocations are over before the measurement. The counter covers the
        // current thread, on which Step runs the tweens.
        Player.Step(0.1, 20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Player.Step(0.1, 20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_ends_only_its_own_tween()
    {
        var other = new Node("m");
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner, OnUpdate: n =>
        {
            if (Time.FrameCount == 2) throw new InvalidOperationException("boom");
        });
        PropertyTween.ATMove(other, A, B, 1, Ease.Liner);
        Quarter(2);
        // Read after the frame that threw, so the later comparison shows that the tween wrote
        // nothing more, whereas the other node reaches B at one second.
        var stoppedAt = node.LocalPosition;
        Quarter(2);

        Assert.Equal("boom", Assert.Single(Errors).Message);
        Assert.Equal(stoppedAt, node.LocalPosition);
        Assert.Equal(B, other.LocalPosition);
        Assert.Equal(B, CAtweenAnimsPostion.Instance.GetEndMove(node)); // the entry stays
    }

    [Fact]
    public void Many_nodes_cleared_and_queued_again_keep_their_own_steps()
    {
        const int seed = 20;
        var random = new Random(seed);
        var nodes = Enumerable.Range(0, 600).Select(i => new Node("k" + i)).ToArray();
        var ends = new Dictionary<Node, float>();
        for (var round = 0; round < 30; round++)
        {
            foreach (var n in nodes)
            {
                // One value in four clears the node, one queues a step, and the other two leave it
                // alone, so lists of different lengths and ages exist side by side.
                switch (random.Next(4))
                {
                    case 0:
                        PropertyTween.ATStartNew(n);
                        ends.Remove(n);
                        break;
                    case 1:
                        var to = random.Next(1000);
                        PropertyTween.ATMove(n, X(0), X(to), 0.5f, Ease.Liner);
                        ends[n] = to;
                        break;
                }
            }

            Quarter();
            foreach (var n in nodes)
            {
                // A node with no steps has no queued end, and GetEndMove must then answer with its
                // current position.
                var expected = ends.TryGetValue(n, out var to) ? X(to) : n.LocalPosition;
                Assert.True(expected == CAtweenAnimsPostion.Instance.GetEndMove(n), $"seed {seed}, round {round}, node {n.Name}");
            }
        }

        // A node can hold at most 30 steps of 0.5 s, which is 15 s; 100 s let the longest list run
        // out, even if its last call began a replay.
        Quarter(400);
        foreach (var (n, to) in ends) Assert.True(X(to) == n.LocalPosition, $"seed {seed}, node {n.Name}");
        Assert.Equal(0, Player.RunningRoutineCount);
    }

    [Fact]
    public void Deactivating_the_runners_node_ends_its_tweens_and_a_new_step_replays_the_list()
    {
        PropertyTween.ATMove(node, A, B, 1, Ease.Liner);
        Quarter();
        var runner = CAtweenAnimsPostion.Instance;
        // One quarter of the way from A to B, at (2, 1, 0), the routine ends. Activating the node
        // again does not resume it; the next call starts a new one, which plays the kept list from
        // A.
        runner.Node.SetActive(false);
        Quarter(2);
        Assert.Equal((A + B) / 4, node.LocalPosition);

        runner.Node.SetActive(true);
        Quarter(2);
        Assert.Equal((A + B) / 4, node.LocalPosition);
        PropertyTween.ATMove(node, B, C, 1, Ease.Liner);
        Assert.Equal(A, node.LocalPosition);
        Quarter(4);
        Assert.Equal(B, node.LocalPosition);
    }

    [Fact]
    public void A_tween_queued_in_a_per_frame_hook_plays_once_per_frame()
    {
        var frames = new List<int>();
        node.AddComponent<QueueOnFrame>().Queue = n => PropertyTween.ATMove(n, A, B, 0.75f, Ease.Liner, OnUpdate: _ => frames.Add(Time.FrameCount));
        Quarter(6);

        // The step begins inside the hook in frame 2, with its first update, and ends in frame 5
        // without one. A runner that also advanced it in frame 2 would list that frame twice.
        Assert.Equal([2, 3, 4], frames);
    }

    [Fact]
    public void A_runner_of_the_games_own_writes_through_its_accessor()
    {
        DoubledRunner.Instance.Move(node, A, B, 1, Ease.Liner, null, null, null);
        Quarter(2);
        Assert.Equal(B, node.LocalPosition); // (A + B) / 2, doubled
        Quarter(2);
        Assert.Equal(B * 2, node.LocalPosition);
    }

    public enum DestroyedWhen
    {
        BetweenFrames,
        AtTheEndOfAFrame,
        ByAnEarlierTweensCallback,
        InTheFrameItsTweenBegan,
    }

    [Theory]
    [InlineData(DestroyedWhen.BetweenFrames)]
    [InlineData(DestroyedWhen.AtTheEndOfAFrame)]
    [InlineData(DestroyedWhen.ByAnEarlierTweensCallback)]
    [InlineData(DestroyedWhen.InTheFrameItsTweenBegan)]
    public void A_destroyed_node_is_written_no_more_and_the_others_play_on(DestroyedWhen when)
    {
        var victim = new Node("victim");
        var others = Enumerable.Range(0, 8).Select(i => new Node("o" + i)).ToArray();
        Action<Node>? destroyOnce = null;
        // Where the victim stood when it was destroyed; still null after the frame only for the
        // deferred destroy.
        Vector3? left = null;
        // Queued first, so its callback can destroy the victim before the victim's tween has its
        // turn. It does nothing until destroyOnce is set, and each handler clears itself after one
        // use.
        PropertyTween.ATMove(others[0], A, B, 2, Ease.Liner, OnUpdate: _ => destroyOnce?.Invoke(victim));
        foreach (var other in others[1..]) PropertyTween.ATMove(other, A, B, 2, Ease.Liner);
        if (when == DestroyedWhen.InTheFrameItsTweenBegan)
        {
            // The hook fires in frame 2, so the victim's tween begins and loses its node within
            // one frame.
            node.AddComponent<QueueOnFrame>().Queue = _ =>
            {
                PropertyTween.ATMove(victim, A, B, 2, Ease.Liner);
                left = victim.LocalPosition;
                Node.DestroyImmediate(victim);
            };
        }
        else
        {
            PropertyTween.ATMove(victim, A, B, 2, Ease.Liner);
        }

        Quarter(2);
        switch (when)
        {
            case DestroyedWhen.BetweenFrames:
                left = victim.LocalPosition;
                Node.DestroyImmediate(victim);
                break;
            case DestroyedWhen.AtTheEndOfAFrame:
                destroyOnce = n =>
                {
                    Node.Destroy(n);
                    destroyOnce = null;
                };
                break;
            case DestroyedWhen.ByAnEarlierTweensCallback:
                destroyOnce = n =>
                {
                    left = n.LocalPosition;
                    Node.DestroyImmediate(n);
                    destroyOnce = null;
                };
                break;
        }

        Quarter();
        left ??= victim.LocalPosition; // a deferred destroy leaves this frame's write
        Quarter(3);

        Assert.False(victim.IsAlive());
        Assert.Equal(left, victim.LocalPosition);
        // Six quarter frames of a 2 s move are three quarters of the way to x = 8, so a skipped or
        // doubled frame in a neighbour would show.
        Assert.All(others, o => Assert.Equal(6f, o.LocalPosition.X, 4));
    }

    private sealed class DoubledRunner : CAtweenAnims<DoubledRunner>
    {
        /// <summary>
        /// Written values pass through here, the end value included, so the node finishes at twice
        /// B.
        /// </summary>
        public override void SetObjProp(Node tr, Vector3 v) => base.SetObjProp(tr, v * 2);
    }

    private sealed class QueueOnFrame : Component
    {
        public Action<Node>? Queue { get; set; }

        protected override void OnUpdate()
        {
            // Limited to one frame so that the action is queued once, from inside the frame's own
            // update.
            if (Time.FrameCount == 2) Queue?.Invoke(Node);
        }
    }

    [Fact]
    public void The_routine_of_a_node_replays_its_finished_steps_in_one_runner_and_ends_with_them()
    {
        PropertyTween.ATMove(node, A, B, 0.5f, Ease.Liner, OnEnd: Note("end"));
        PropertyTween.ATScale(node, Vector3.One, B, 0.25f, Ease.Liner);
        Quarter(2);
        var runner = CAtweenAnimsPostion.Instance;
        node.LocalPosition = C;
        node.LocalScale = Vector3.One;

        // The routine is started by hand for the finished list; it runs up to its first wait at
        // once, which puts the node back at A. Just the position runner takes part, so the scale
        // set above stays.
        var replay = runner.StartRoutine(runner._Move(node.Id));
        Assert.Equal(A, node.LocalPosition);
        Quarter(2);
        Assert.Equal(["end@2 x=8", "end@4 x=8"], log);
        Assert.True(replay.IsDone);
        Assert.Equal(Vector3.One, node.LocalScale);
        // A node without steps gives a routine that is done as soon as it starts.
        Assert.True(runner.StartRoutine(runner._Move(new Node("none").Id)).IsDone);
    }
}
