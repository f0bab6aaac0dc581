/*
 * Drives the sequence tween engine on a headless player with a manual clock and checks the steps
 * it plays on a node. A test queues steps through the static tween calls, where the first step of
 * an idle node takes effect inside the call and later ones wait their turn. It then steps frames
 * and compares the node's transform, the callback log and the player's count of running routines.
 * The per-node sequence outlives its last step, so several tests depend on whether it is replayed,
 * cleared or started anew. xUnit builds a new instance per test, so the node, log and player start
 * fresh each time.
 */
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween.Core;
using ZANDREL.ATweenN;
using LoopType = ZANDREL.ATweenN.LoopType;
using SequenceTween = ZANDREL.ATweenN.ATween;

namespace Shell.Tests.tween;

public sealed class SequenceTweenTests : PlayerTest
{
    /// <summary>
    /// The components divide exactly in binary, so the tests can compare floats for equality: from
    /// A to B over one second, each quarter-second frame moves x by 2.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 0);
    private static readonly Vector3 B = new(8, 4, 0);
    private static readonly Vector3 C = new(-8, 0, 2);

    private readonly Node node;
    private readonly List<string> log = [];

    /// <summary>
    /// The base constructor has already created the player, so a scene can be registered here.
    /// "Next" does nothing when loaded; the scene-loading test only needs the change of scene.
    /// </summary>
    public SequenceTweenTests()
    {
        node = new Node("n");
        Player.Scenes.Register("Next", _ => { });
    }

    // Frames of a quarter second keep every step time exact.
    private void Quarter(int frames = 1) => Player.Step(0.25, frames);

    /// <summary>
    /// Records the frame and the node's x at the moment the callback runs, so one string checks
    /// both order and timing, as in "update@1 x=2". The invariant culture keeps fractions
    /// independent of the machine's locale.
    /// </summary>
    private Action<Node> Note(string what) =>
        n => log.Add(string.Create(CultureInfo.InvariantCulture, $"{what}@{Time.FrameCount} x={n.LocalPosition.X}"));

    [Fact]
    public void Callbacks_run_in_order_and_the_next_step_begins_in_the_frame_the_last_one_ended()
    {
        SequenceTween.ATMove(node, A, B, 1, Ease.Liner, Note("start"), Note("update"), Note("end"));
        SequenceTween.ATStay(node, 0.5f, Note("stay"), null, Note("stayed"));
        Assert.Equal(["start@0 x=0", "update@0 x=0"], log);

        // Frame 4 completes the one-second step: it logs "end" in place of another "update", and
        // "stay" begins in that same frame. The half-second stay then takes two more frames, which
        // gives "stayed@6".
        Quarter(4);
        Assert.Equal(
            ["start@0 x=0", "update@0 x=0", "update@1 x=2", "update@2 x=4", "update@3 x=6", "end@4 x=8", "stay@4 x=8"],
            log);

        Quarter(2);
        Assert.Equal("stayed@6 x=8", log[^1]);
        Assert.Equal(0, Player.RunningRoutineCount);
    }

    [Fact]
    public void A_zero_step_shows_its_start_for_one_frame_and_a_negative_one_never_ends()
    {
        var other = new Node("m");
        // With zero duration the end value is still not applied in the call; the node shows A
        // until the next frame, where OnEnd runs.
        SequenceTween.ATMove(node, A, B, 0, Ease.Liner, OnEnd: Note("end"));
        SequenceTween.ATMove(other, A, B, -1, Ease.Liner, OnEnd: Note("never"));
        Assert.Equal(A, node.LocalPosition);

        Quarter();
        Assert.Equal(B, node.LocalPosition);
        Assert.Equal(["end@1 x=8"], log);

        // Forty frames are ten seconds, yet the step of length -1 has neither moved its node nor
        // logged "never".
        Quarter(40);
        Assert.Equal(A, other.LocalPosition);
        Assert.Single(log);
    }

    [Fact]
    public void To_steps_start_from_the_value_the_node_has_when_they_begin_and_keep_it_when_looping()
    {
        node.LocalPosition = C;
        SequenceTween.ATMoveTo(node, A, 1, Ease.Liner);
        SequenceTween.ATMove(node, A, B, 1, Ease.Liner);
        SequenceTween.ATMoveTo(node, C, 1, Ease.Liner);
        SequenceTween.ATMoveTo(node, A, 1, Ease.Liner);
        var runner = CAtweenAnims.Instance;
        runner.SetAnimsType(node, LoopType.Loop);

        // Each step lasts four frames. Frame 2 is halfway from C to A, and frame 10 is halfway
        // through the third step.
        Quarter(2);
        Assert.Equal(C / 2, node.LocalPosition);
        Quarter(8);
        Assert.Equal((B + C) / 2, node.LocalPosition); // third step, captured at B
        Quarter(5);
        node.LocalPosition = new Vector3(100, 0, 0);
        // The sequence wraps at frame 16, so frame 18 is halfway through the first step. Its start
        // is still the captured C, giving C / 2; capturing again at the wrap would run from A to A
        // and give zero.
        Quarter(3);
        Assert.Equal(C / 2, node.LocalPosition); // the first step again, from its captured start
    }

    [Fact]
    public void AlphaTo_fades_from_opaque_whatever_the_opacity_and_the_fade_stays_within_its_ends()
    {
        var group = node.AddComponent<OpacityGroup>();
        group.Opacity = 0.2f;
        SequenceTween.ATAlphaTo(node, 0.5f, 1, Ease.Liner);
        Assert.Equal(1f, group.Opacity);
        Quarter(4);
        Assert.Equal(0.5f, group.Opacity);

        var faded = new Node("faded");
        var seen = new List<float>();
        // The node has no OpacityGroup beforehand, so the callback relies on the tween having
        // added one. The first update runs inside this call at t = 0, which makes an index in the
        // list equal to the frame number.
        SequenceTween.ATAlpha(faded, 0, 1, 1, Ease.InBack, OnUpdate: n => seen.Add(n.GetComponent<OpacityGroup>()!.Opacity));
        Player.Step(0.1, 10);
        Assert.Equal(1f, faded.GetComponent<OpacityGroup>()!.Opacity);
        Assert.Equal(1f, seen[7]); // t = 0.7, where the curve reaches 1.02
        Assert.All(seen, opacity => Assert.InRange(opacity, 0f, 1f));
    }

    [Fact]
    public void Blending_needs_a_sequence_and_adds_only_the_tracks_the_last_step_lacks()
    {
        var error = Assert.Throws<NotImplementedException>(() => SequenceTween.ATMoveBlend(node, A, B, Ease.Liner));
        Assert.Equal("Anims not exist", error.Message);

        SequenceTween.ATMove(node, A, B, 1, Ease.Liner);
        // The last step already has a position track, so this blend is ignored: halfway the node
        // is at B / 2, not C / 2. The scale track is new and runs from 1 to 3, hence 2 at the
        // half.
        SequenceTween.ATMoveBlend(node, A, C, Ease.Liner);
        SequenceTween.ATScaleToBlend(node, new Vector3(3), Ease.Liner);
        Quarter(2);
        Assert.Equal(B / 2, node.LocalPosition);
        Assert.Equal(new Vector3(2), node.LocalScale);

        // Joins the playing step from the next frame, at its progress.
        SequenceTween.ATRotateBlend(node, A, new Vector3(0, 0, 90), Ease.Liner);
        // The step was at 0.5 when the rotation joined, so this frame is at 0.75 and 0.75 * 90 =
        // 67.5. The rotation does not start over from zero.
        Quarter();
        Assert.Equal(new Vector3(0, 0, 67.5f), node.LocalEulerAngles);
        Quarter();
        Assert.Equal((B, new Vector3(3), new Vector3(0, 0, 90)), (node.LocalPosition, node.LocalScale, node.LocalEulerAngles));
    }

    [Fact]
    public void A_finished_sequence_replays_from_its_first_step_unless_started_anew()
    {
        SequenceTween.ATEndClear(node); // no sequence yet: nothing to set, so it ends with None
        SequenceTween.ATMove(node, A, B, 1, Ease.Liner);
        Quarter(5);
        Assert.Equal(0, Player.RunningRoutineCount);

        // Adding to a finished sequence plays it again from the first step, so the node jumps to A
        // rather than B. Six frames later, at 1.5 s, it is halfway through the step added here.
        SequenceTween.ATMove(node, B, C, 1, Ease.Liner);
        Assert.Equal(A, node.LocalPosition);
        Quarter(6);
        Assert.Equal((B + C) / 2, node.LocalPosition);

        // The sequence is still playing here. Starting anew drops it, so the next step shows C at
        // once, and after one frame only the new sequence's routine is left.
        SequenceTween.ATStartNew(node);
        SequenceTween.ATMove(node, C, A, 1, Ease.Liner);
        Assert.Equal(C, node.LocalPosition);
        Quarter();
        Assert.Equal(1, Player.RunningRoutineCount);
    }

    [Fact]
    public void The_sequence_engines_LoopType_has_the_names_and_numbers_of_the_property_engines()
    {
        // Compares names and numbers as pairs, so renaming, renumbering or adding a value in just
        // one of the two enums fails the test.
        Assert.Equal(
            Enum.GetValues<ZANDREL.ATween.Core.LoopType>().Select(v => (v.ToString(), (int)v)),
            Enum.GetValues<LoopType>().Select(v => (v.ToString(), (int)v)));
    }

    [Theory]
    [InlineData(LoopType.Reverse)]
    [InlineData(LoopType.ReverseAndLoop)]
    public void The_reverse_modes_end_the_sequence_like_None(LoopType mode)
    {
        SequenceTween.ATMove(node, A, B, 0.5f, Ease.EaseIn);
        CAtweenAnims.Instance.SetAnimsType(node, mode);
        // Four frames are twice the step's length. A real reversal would have brought the node
        // back to A, and a loop would still have a routine running.
        Quarter(4);
        Assert.Equal(B, node.LocalPosition);
        Assert.Equal(0, Player.RunningRoutineCount);

        SequenceTween.ATMove(node, B, C, 0.5f, Ease.Liner);
        Assert.Equal(A, node.LocalPosition); // replayed forwards
    }

    [Fact]
    public void Clear_forgets_the_sequence_and_Destory_destroys_the_node_after_the_last_OnEnd()
    {
        SequenceTween.ATMove(node, A, B, 0.5f, Ease.Liner);
        SequenceTween.ATEndClear(node);
        Quarter(2);
        // Without the clear, this call would replay the finished sequence and put the node at A,
        // as in the replay test.
        SequenceTween.ATMove(node, C, A, 0.5f, Ease.Liner);
        Assert.Equal(C, node.LocalPosition); // nothing left to replay

        var doomed = new Node("doomed");
        var aliveAtEnd = false;
        SequenceTween.ATScale(doomed, Vector3.One, Vector3.Zero, 0.5f, Ease.Liner, OnEnd: n => aliveAtEnd = n.IsAlive());
        SequenceTween.ATEndDestory(doomed);
        Quarter();
        Assert.True(doomed.IsAlive());
        Quarter();
        Assert.True(aliveAtEnd);
        Assert.False(doomed.IsAlive());
    }

    [Fact]
    public void A_destroyed_node_ends_its_routine_without_OnEnd()
    {
        SequenceTween.ATMove(node, A, B, 1, Ease.Liner, OnEnd: Note("end"));
        Quarter();
        node.Destory();
        // Six more frames run past the step's one-second length, so a surviving routine would have
        // had time to call OnEnd.
        Quarter(6);
        Assert.Empty(log);
        Assert.Equal(0, Player.RunningRoutineCount);
    }

    [Fact]
    public void A_sequence_started_anew_from_its_own_OnEnd_plays_alone()
    {
        SequenceTween.ATMove(node, A, B, 0.5f, Ease.Liner, OnEnd: n =>
        {
            SequenceTween.ATStartNew(n);
            SequenceTween.ATMove(n, C, A, 0.5f, Ease.Liner, OnEnd: Note("second"));
        });
        // Queued behind the step whose OnEnd starts anew. If the old sequence went on, it would
        // log "forgotten" and hold the node at B for five seconds.
        SequenceTween.ATMove(node, B, B, 5, Ease.Liner, OnStart: Note("forgotten"));
        Quarter(2);
        Assert.Equal(C, node.LocalPosition);
        Assert.Equal(1, Player.RunningRoutineCount);
        Quarter(2);
        Assert.Equal(["second@4 x=0"], log);
        Assert.Equal(0, Player.RunningRoutineCount);
    }

    [Fact]
    public void Loading_a_scene_ends_the_runner_and_every_sequence_with_it()
    {
        // The node must outlive the scene change so that its position can still be checked; the
        // runner does not survive it.
        node.SurviveSceneLoads();
        var runner = CAtweenAnims.Instance;
        SequenceTween.ATMove(node, A, B, 1, Ease.Liner);
        Player.Scenes.LoadScene("Next");
        Quarter();
        Assert.False(runner.IsAlive());
        // Read after the load, so the test does not depend on how far the tween got. The eight
        // frames that follow are longer than the whole step.
        var reached = node.LocalPosition;
        Quarter(8);
        Assert.Equal(reached, node.LocalPosition);

        SequenceTween.ATMove(node, C, A, 1, Ease.Liner);
        Assert.NotSame(runner, CAtweenAnims.Instance);
        Assert.Equal(C, node.LocalPosition);
    }

    [Fact]
    public void Set_operations_act_at_once_and_add_the_opacity_component()
    {
        SequenceTween.ATSetMove(node, B);
        SequenceTween.ATSetScale(node, C);
        SequenceTween.ATSetRotate(node, new Vector3(0, 90, 0));
        SequenceTween.ATSetAlpha(node, 0.25f);
        Assert.Equal((B, C, new Vector3(0, 90, 0)), (node.LocalPosition, node.LocalScale, node.LocalEulerAngles));
        Assert.Equal(0.25f, node.GetComponent<OpacityGroup>()!.Opacity);
    }

    [Fact]
    public void Clone_copies_the_tracks_and_shares_the_callbacks()
    {
        Action<Node> callback = _ => { };
        var step = new Sequent { sname = "s", timelast = 2, OnEnd = callback, pos = new Vard<Vector3> { start = A, end = B, easetype = Ease.EaseIn } };
        var copy = step.Clone();
        // The track is copied, so changing the copy's end leaves the source at B. The callback
        // stays the same delegate, and a track that was never set stays null.
        copy.pos!.end = C;
        Assert.Equal(B, step.pos.end);
        Assert.Equal(("s", 2f, Ease.EaseIn), (copy.sname, copy.timelast, copy.pos.easetype));
        Assert.Same(callback, copy.OnEnd);
        Assert.Null(copy.scale);
    }

    [Fact]
    public void Playing_sequences_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 100; i++)
        {
            var n = new Node("n" + i);
            SequenceTween.ATMove(n, A, B, 0.5f, Ease.EaseIn);
            SequenceTween.ATScaleToBlend(n, new Vector3(2), Ease.InBack);
            SequenceTween.ATAlphaToBlend(n, 0, Ease.OutBack);
            SequenceTween.ATRotate(n, A, new Vector3(0, 0, 90), 0.3f, Ease.InBounce);
            CAtweenAnims.Instance.SetAnimsType(n, LoopType.Loop);
        }

        // Warm-up: each sequence lasts 0.8 s, so two seconds take it through its steps and past
        // the loop point. One-time allocations then fall before the measurement, and the measured
        // frames cover step changes and restarts too.
        Player.Step(0.1, 20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Player.Step(0.1, 20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_routine_of_a_node_replays_its_finished_sequence_and_ends_with_it()
    {
        SequenceTween.ATMove(node, A, B, 0.5f, Ease.Liner, OnEnd: Note("end"));
        Quarter(2);
        var runner = CAtweenAnims.Instance;
        node.LocalPosition = C;

        // The routine runs up to its first wait inside StartRoutine, so the node is at A before
        // any frame. The half-second step then ends two frames later, at frame 4.
        var replay = runner.StartRoutine(runner._DoAnims(node.Id));
        Assert.Equal(A, node.LocalPosition);
        Quarter();
        Assert.False(replay.IsDone);
        Quarter();
        Assert.Equal(B, node.LocalPosition);
        Assert.Equal(["end@2 x=8", "end@4 x=8"], log);
        Assert.True(replay.IsDone);
    }

    [Fact]
    public void The_routine_of_a_node_follows_a_sequence_that_plays_and_ends_at_once_without_one()
    {
        var runner = CAtweenAnims.Instance;
        Assert.True(runner.StartRoutine(runner._DoAnims(node.Id)).IsDone);

        SequenceTween.ATMove(node, A, B, 1, Ease.Liner, OnStart: Note("start"));
        Quarter();
        // A second routine on a playing sequence only waits for it: "start" stays logged once, and
        // after three of the four frames it is not yet done.
        var follow = runner.StartRoutine(runner._DoAnims(node.Id));
        Quarter(2);
        Assert.Equal(["start@0 x=0"], log);
        Assert.False(follow.IsDone);
        SequenceTween.ATStartNew(node);
        Quarter();
        Assert.True(follow.IsDone);
    }
}
