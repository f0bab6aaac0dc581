/*
 * Covers the life of singletons that sit as components on scene nodes. Instance creates the
 * component on first use and returns it afterwards; Scoped is of the kind that ends with its
 * scene, while Kept and Pay survive a scene load. Destruction takes effect at the end of a frame,
 * so tests call Frame before checking what is left.
 */
using Engine.Scene;
using ZANDREL;

namespace Shell.Tests.scene;

public sealed class NodeSingletonTests : PlayerTest
{
    public NodeSingletonTests()
    {
        // An empty scene gives LoadScene a target to switch to.
        Player.Scenes.Register("Next", _ => { });
    }

    [Fact]
    public void Instance_is_made_once_on_a_node_named_after_the_type_and_identity()
    {
        var first = Scoped.Instance;
        var second = Scoped.Instance;
        Assert.Same(first, second);
        Assert.Same(first, Scoped.Init());
        // The suffix is the node id as eight hex digits: id 26 would give "Scoped0000001A".
        Assert.Equal($"Scoped{first.Node.Id:X8}", first.Node.Name);
        Assert.Single(Player.Scenes.FindComponents<Scoped>());
    }

    [Fact]
    public void Destroy_keeps_the_doomed_instance_until_the_end_of_the_frame()
    {
        Scoped.Destroy(); // nothing live: nothing happens
        var doomed = Scoped.Instance;
        var node = doomed.Node;
        Scoped.Destroy();
        // Until the frame ends the old instance is still the current one, so no second one is
        // created beside it.
        Assert.Same(doomed, Scoped.Instance);
        Frame();
        Assert.False(node.IsAlive());
        var fresh = Scoped.Instance;
        Assert.NotSame(doomed, fresh);
        Assert.NotEqual(node.Name, fresh.Node.Name);
    }

    [Fact]
    public void A_scene_load_ends_the_scene_bound_kind_and_keeps_the_surviving_kinds()
    {
        var scoped = Scoped.Instance;
        var kept = Kept.Instance;
        var pay = Pay.Instance;
        Player.Scenes.LoadScene("Next");
        Frame();
        Assert.False(scoped.IsAlive());
        Assert.NotSame(scoped, Scoped.Instance);
        Assert.Same(kept, Kept.Instance);
        Assert.Same(pay, Pay.Instance);
    }

    [Fact]
    public void Destroying_another_component_of_the_type_empties_the_reference()
    {
        var registered = Scoped.Instance;
        // The stray was never returned by Instance, yet destroying it empties the shared
        // reference. The registered component lives on, but the next access creates another.
        var stray = new Node("stray").AddComponent<Scoped>();
        EngineObject.DestroyImmediate(stray);
        var next = Scoped.Instance;
        Assert.NotSame(registered, next);
        Assert.True(registered.IsAlive());
    }

    [Fact]
    public void DestroyAll_matches_eight_digit_suffixes_only_and_leaves_the_nodes()
    {
        var instance = Scoped.Instance;
        var renamed = new Node("other").AddComponent<Scoped>();
        var shortSuffix = new Node("Scoped1A").AddComponent<Scoped>();
        // Nodes are chosen by name: "other" lacks the type name and "Scoped1A" has only two digits
        // after it. Only the component is removed, so the node itself stays alive.
        Scoped.DestroyAll();
        Frame();
        Assert.False(instance.IsAlive());
        Assert.True(instance.Node.IsAlive());
        Assert.True(renamed.IsAlive());
        Assert.True(shortSuffix.IsAlive());
    }

    private sealed class Scoped : NodeSingletonD<Scoped>
    {
    }

    private sealed class Kept : NodeSingleton<Kept>
    {
    }

    private sealed class Pay : PaytmSDK.NodeSingleton<Pay>
    {
    }
}
