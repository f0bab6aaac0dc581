/*
 * Exercises the helper calls on a node: countdowns, intervals and timeouts, child handling, event
 * listeners, input and colour switching, and position offsets. The test constructor makes a new
 * parent node, and xUnit builds a new instance for every test case, so no timer or listener
 * carries over. Timer tests pass a callback that records its calls, move time on with
 * Player.Step(seconds, steps) or Frame(), and compare the record with the expected one.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Shell.Tests.scene;

public sealed class TransformExtensionsTests : PlayerTest
{
    private readonly Node parent;

    public TransformExtensionsTests() => parent = new Node("parent");

    [Fact]
    public void A_countdown_calls_each_count_a_second_apart_and_zero_at_the_end()
    {
        var calls = new List<(int Count, float At)>();
        parent.SetCountDown(3, n => calls.Add((n, Engine.Loop.Timing.Time.Seconds)));
        // Five seconds run past the zero call at 3 s, so a countdown that went on would add
        // further entries. The first call carries the full count at time 0, before a second has
        // passed.
        for (var i = 0; i < 5; i++) Player.Step(1);
        Assert.Equal([(3, 0f), (2, 1f), (1, 2f), (0, 3f)], calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_countdown_below_one_calls_zero_once_at_once(int countdown)
    {
        var calls = new List<int>();
        parent.SetCountDown(countdown, calls.Add);
        Assert.Equal([0], calls);
        // Three more seconds show that no timer was left running after the immediate zero call.
        Player.Step(1, 3);
        Assert.Equal([0], calls);
    }

    [Fact]
    public void A_frame_countdown_that_answers_false_at_once_is_called_once()
    {
        var calls = 0;
        // The first call compares 1 < 0 and answers false, which ends the countdown, so the
        // following frame adds no call.
        parent.SetFrameCountDown(() => ++calls < 0);
        Frame();
        Assert.Equal(1, calls);

        var frames = 0;
        // Answers true for 1 and 2 and false for 3, so the last two of the five steps make no
        // call.
        parent.SetFrameCountDown(() => ++frames < 3);
        Player.Step(0.1, 5);
        Assert.Equal(3, frames);
    }

    [Fact]
    public void An_interval_runs_until_stopped_and_ends_when_the_node_is_hidden()
    {
        var stopped = new List<float>();
        parent.SetInterval(2, () => stopped.Add(Engine.Loop.Timing.Time.Seconds));
        Player.Step(1, 6);
        parent.StopTimer();
        // Without the stop, these four seconds would add calls at 8 and 10.
        Player.Step(1, 4);
        Assert.Equal([2f, 4f, 6f], stopped);

        var hidden = 0;
        parent.SetInterval(2, () => hidden++);
        Player.Step(1, 2);
        // Hiding ends the interval instead of pausing it: one call came at two seconds, and six
        // more seconds after Show() bring none.
        parent.Hide();
        parent.Show();
        Player.Step(1, 6);
        Assert.Equal(1, hidden);
        // Two SetInterval calls, a stop and a hide leave one timer component, so repeated use does
        // not pile them up.
        Assert.Single(parent.GetComponents<CTimer>());
    }

    [Fact]
    public void A_timeout_fires_once_after_its_delay()
    {
        var fired = new List<float>();
        parent.SetTimeout(1.5f, () => fired.Add(Engine.Loop.Timing.Time.Seconds));
        // A null callback must run out at one second without throwing and without displacing the
        // timeout still waiting for 1.5 s.
        parent.SetTimeout(1f, null);
        Player.Step(0.5, 6);
        Assert.Equal([1.5f], fired);
    }

    [Fact]
    public void AddChild_resets_the_local_transform_and_InsertChild_puts_it_first()
    {
        var first = new Node("first", parent);
        // Position, scale and rotation all start away from their defaults, so a part that AddChild
        // failed to reset would show.
        var child = new Node("child")
        {
            LocalPosition = new Vector3(5, 6, 7),
            LocalScale = new Vector3(2, 2, 2),
            LocalEulerAngles = new Vector3(10, 20, 30),
        };
        parent.AddChild(child);
        Assert.Same(child, parent.GetChild(1));
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Equal(Vector3.Zero, child.LocalEulerAngles);

        var front = new Node("front");
        parent.InsertChild(front);
        // InsertChild moves the existing children back by one, while AddChild put its child behind
        // "first".
        Assert.Equal([front, first, child], parent.Children);
    }

    [Fact]
    public void EachChild_that_destroys_each_child_at_once_visits_them_all()
    {
        for (var i = 0; i < 4; i++) _ = new Node($"c{i}", parent);
        var visited = new List<string>();
        // The walk goes from last to first. Going forward by index, destroying c0 would move c1
        // into slot 0, and the step to slot 1 would reach c2 and skip c1.
        parent.EachChild(child =>
        {
            visited.Add(child.Name);
            child.DestroyImmediate();
        });
        Assert.Equal(["c3", "c2", "c1", "c0"], visited);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void ClearChildren_is_deferred_and_ShowChildren_sets_every_child()
    {
        var a = new Node("a", parent);
        var b = new Node("b", parent);
        parent.ShowChildren(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        parent.ClearChildren();
        // Both children still count until the frame has run, so a caller must not expect an empty
        // parent straight after ClearChildren.
        Assert.Equal(2, parent.ChildCount);
        Frame();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_missing_name_path_fails_with_a_clear_error_and_adds_nothing()
    {
        var error = Assert.Throws<MissingNodeException>(() => parent.OnButtonClickAtChild("dlg/btup", () => { }));
        Assert.Contains("dlg/btup", error.Message);
        Assert.Throws<MissingNodeException>(() => parent.FindChildComponent<Label>("nowhere"));
        // The failed lookups leave no component behind on the parent.
        Assert.Empty(parent.Components);
    }

    [Fact]
    public void OnClick_replaces_the_listeners_of_its_kind_and_keeps_other_kinds()
    {
        var calls = new List<string>();
        parent.OnClick(_ => calls.Add("a"));
        parent.OnClick(_ => calls.Add("b"));
        parent.OnEvent(PointerEventKind.Down, _ => calls.Add("down"));
        parent.Clicked();
        Assert.Equal(["b"], calls);
        // One entry is for the click and one for Down; the second OnClick replaced the first
        // instead of adding a third.
        Assert.Equal(2, parent.GetComponent<PointerEventTrigger>()!.Entries.Count);
    }

    [Fact]
    public void OnButtonClick_keeps_one_listener_and_Clicked_runs_it()
    {
        var calls = new List<string>();
        // The test gives the node no button first, yet the listener is reachable through Clicked
        // afterwards.
        parent.OnButtonClick(() => calls.Add("first"));
        parent.OnButtonClick(() => calls.Add("second"));
        parent.Clicked();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void UIEventDisable_and_Enable_set_input_and_colour_of_active_graphics_only()
    {
        var own = parent.AddComponent<Image>();
        var shown = new Node("shown", parent).AddComponent<Image>();
        var hiddenNode = new Node("hidden", parent);
        var hidden = hiddenNode.AddComponent<Image>();
        // An inactive node's graphic is skipped: it keeps its input flag and its white colour
        // throughout, while the parent's own image and the active child change.
        hiddenNode.SetActive(false);

        parent.UIEventDisable(Color.Red);
        Assert.False(own.ReceivesInput);
        Assert.False(shown.ReceivesInput);
        Assert.True(hidden.ReceivesInput);
        Assert.Equal(Color.Red, shown.Color);

        parent.UIEventEnable();
        Assert.True(shown.ReceivesInput);
        parent.SetColor(Color.Blue);
        Assert.Equal(Color.Blue, own.Color);
        Assert.Equal(Color.White, hidden.Color);
    }

    [Fact]
    public void GetOffsetPostion_is_the_world_position_in_the_nodes_space()
    {
        parent.LocalPosition = new Vector3(10, 10, 0);
        var other = new Node("other") { LocalPosition = new Vector3(15, 30, 0) };
        // Neither node has a parent, so local and world positions agree: (15, 30, 0) less (10, 10,
        // 0) gives (5, 20, 0).
        Assert.Equal(new Vector3(5, 20, 0), parent.GetOffsetPostion(other));
    }
}
