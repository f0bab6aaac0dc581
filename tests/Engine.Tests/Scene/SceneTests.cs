/*
 * Checks when scene loads take effect and which nodes outlive them. The constructor registers two
 * scene builders and subscribes to SceneLoaded, so loads holds the name and mode of finished loads
 * in order. A test asks for a load with LoadScene and then calls Frame, inherited from PlayerTest,
 * to let it happen before looking at the result.
 */
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class SceneTests : PlayerTest
{
    private readonly List<(string Scene, LoadSceneMode Mode)> loads = [];

    public SceneTests()
    {
        Player.Scenes.Register("Lobby", _ => new Node("lobby-root"));
        Player.Scenes.Register("Overlay", _ => new Node("overlay-root"));
        Player.Scenes.SceneLoaded += (scene, mode) => loads.Add((scene.Name, mode));
    }

    [Fact]
    public void A_single_load_happens_at_the_end_of_the_frame_and_replaces_the_scene()
    {
        var old = new Node("old");
        // The old node must still be alive right after this call, because the load waits for the
        // frame. Asserting only after Frame would not tell a deferred load from an immediate one.
        Player.Scenes.LoadScene("Lobby");
        Assert.True(old.IsAlive());
        Frame();
        Assert.False(old.IsAlive());
        Assert.Equal([("Lobby", LoadSceneMode.Single)], loads);
        Assert.Equal("Lobby", Player.Scenes.ActiveScene.Name);
        Assert.Equal(["lobby-root"], Player.Scenes.ActiveScene.Roots.Select(n => n.Name));
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_raises_the_event_once()
    {
        Player.Scenes.LoadScene("Lobby");
        Frame();
        Player.Scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        Frame();
        Assert.Equal([("Lobby", LoadSceneMode.Single), ("Overlay", LoadSceneMode.Additive)], loads);
        Assert.Equal("Lobby", Player.Scenes.ActiveScene.Name);
        Assert.NotNull(Node.FindPath("/overlay-root"));
        Assert.NotNull(Node.FindPath("/lobby-root"));
    }

    [Fact]
    public void Nodes_marked_to_survive_stay_with_their_components()
    {
        var kept = new Node("kept");
        var child = new Node("child", kept);
        // The mark is set on the child, yet the assertions look at its parent: marking a
        // descendant keeps the root above it, along with the root's components.
        child.SurviveSceneLoads();
        var recorder = kept.AddComponent<Recorder>();
        Player.Scenes.LoadScene("Lobby");
        Frame();
        Player.Scenes.LoadScene("Overlay");
        Frame();
        Assert.True(kept.IsAlive());
        Assert.True(recorder.IsAlive());
        Assert.Same(kept, Node.FindPath("/kept"));
        Assert.Contains(Player.Scenes.PersistentScene, Player.Scenes.LoadedScenes);
    }

    [Fact]
    public void A_load_asked_for_before_the_first_frame_runs_after_the_before_first_scene_hooks()
    {
        var order = new List<string>();
        Player.AddBeforeFirstSceneLoadHook(() => order.Add("hook"));
        Player.Scenes.SceneLoaded += (scene, _) => order.Add(scene.Name);
        Player.Scenes.LoadScene("Lobby");
        Frame();
        Frame();
        Assert.Equal(["hook", "Lobby"], order);
    }

    [Fact]
    public void An_unknown_scene_name_fails_at_once()
    {
        // No Frame is run here, so the exception has to come from LoadScene itself and not from
        // the deferred load.
        Assert.Throws<ArgumentException>(() => Player.Scenes.LoadScene("Nowhere"));
    }
}
