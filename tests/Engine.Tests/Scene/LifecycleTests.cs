/*
 * Records which lifecycle hooks a component receives, in what order and in which frame. The
 * Recorder component appends entries such as update@1 to a static journal, and the tests compare
 * the whole list, so a missing, extra or misplaced hook fails them. Frame from the base class
 * advances the player by one frame. Entries made between two calls carry the number of the last
 * finished frame, or 0 before the first.
 */
using Engine.App;
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class LifecycleTests : PlayerTest
{
    /// <summary>
    /// The journal is static and outlives a test, so entries from an earlier one have to be removed
    /// first.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Hooks_on_an_active_node_run_create_enable_at_once_then_start_and_update_in_the_next_frame()
    {
        var node = new Node("a");
        node.AddComponent<Recorder>();
        Assert.Equal(["create@0", "enable@0"], Recorder.Journal);

        Frame();
        Frame();
        Assert.Equal(["create@0", "enable@0", "start@1", "update@1", "update@2"], Recorder.Journal);
    }

    [Fact]
    public void Hooks_on_an_inactive_node_wait_for_activation()
    {
        var node = new Node("a");
        // Switched off before the component is added, so that create runs without enable.
        node.SetActive(false);
        node.AddComponent<Recorder>();
        Frame();
        Assert.Equal(["create@0"], Recorder.Journal);

        node.SetActive(true);
        Frame();
        node.SetActive(false);
        Frame();
        // Activation falls between frames 1 and 2, hence enable@1, while start waits for frame 2
        // and comes just before the first update.
        Assert.Equal(["create@0", "enable@1", "start@2", "update@2", "disable@2"], Recorder.Journal);
    }

    [Fact]
    public void A_child_follows_its_parents_activation_and_a_disabled_component_gets_no_updates()
    {
        var parent = new Node("p");
        var child = new Node("c", parent);
        var recorder = child.AddComponent<Recorder>();
        Frame();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        recorder.Enabled = false;
        Frame();
        // Switching the parent off and on adds a disable and an enable but no second start.
        // Disabling the component afterwards leaves nothing for frame 2 to record.
        Assert.Equal(["create@0", "enable@0", "start@1", "update@1", "disable@1", "enable@1", "disable@1"], Recorder.Journal);
    }

    [Fact]
    public void Deferred_destroy_happens_at_the_end_of_the_frame_with_its_hooks()
    {
        var node = new Node("a");
        var recorder = node.AddComponent<Recorder>();
        Frame();
        EngineObject.Destroy(node);
        // Destroy merely schedules the removal: both objects stay alive, and the component still
        // gets update@2 before its disable and destroy hooks.
        Assert.True(node.IsAlive());
        Assert.True(recorder.IsAlive());
        Frame();
        Assert.False(node.IsAlive());
        Assert.False(recorder.IsAlive());
        Assert.Equal(["create@0", "enable@0", "start@1", "update@1", "update@2", "disable@2", "destroy@2"], Recorder.Journal);
        Assert.DoesNotContain(node, Player.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Destroying_a_node_runs_the_hooks_of_its_whole_subtree_and_immediate_destroy_runs_them_at_once()
    {
        var parent = new Node("p");
        // A recorder takes the label when it is added and keeps it, so it must be set beforehand.
        // It is static too, and is reset below so that it does not mark other recorders.
        Recorder.NextLabel = "parent";
        parent.AddComponent<Recorder>();
        Recorder.NextLabel = "child";
        var child = new Node("c", parent);
        child.AddComponent<Recorder>();
        Recorder.NextLabel = "";
        Recorder.Journal.Clear();

        EngineObject.DestroyImmediate(parent);
        // The parent gets both of its hooks before the child gets any, all within the call and
        // without a frame.
        Assert.Equal(["parent.disable@0", "parent.destroy@0", "child.disable@0", "child.destroy@0"], Recorder.Journal);
        Assert.False(child.IsAlive());
        Assert.Throws<InvalidOperationException>(() => parent.AddComponent<Recorder>());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_node_and_its_other_components()
    {
        var node = new Node("a");
        var first = node.AddComponent<Recorder>();
        var second = node.AddComponent<Recorder>();
        EngineObject.Destroy(first);
        Frame();
        Assert.True(node.IsAlive());
        // With the first recorder gone, the lookup has to find the second one.
        Assert.Same(second, node.GetComponent<Recorder>());
        Assert.Single(node.Components);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_running_components_only()
    {
        var active = new Node("a");
        active.AddComponent<Recorder>();
        var inactive = new Node("b");
        inactive.SetActive(false);
        inactive.AddComponent<Recorder>();
        Recorder.Journal.Clear();

        Player.Application.SetFocus(false);
        Player.Application.SetPaused(true);
        Application.Quit();
        Application.Quit();
        // The second Quit adds no entry, and the recorder on the inactive node receives none of
        // the three events.
        Assert.Equal(["focus:False@0", "pause:True@0", "quit@0"], Recorder.Journal);
    }

    [Fact]
    public void An_exception_in_a_per_frame_hook_is_reported_and_the_frame_goes_on()
    {
        new Node("bad").AddComponent<Throwing>();
        new Node("good").AddComponent<Recorder>();
        Frame();
        Assert.Single(Errors);
        // The update entry shows that the other component still ran in the frame in which this one
        // threw.
        Assert.Contains("update@1", Recorder.Journal);
    }

    private sealed class Throwing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
