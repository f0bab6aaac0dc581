/*
 * Checks how script classes live as components on host nodes. The node holds a
 * ComponentAdapter.Adaptor, which keeps the script object as its Instance and passes the engine's
 * hooks on to it, while adding and getting hand the script object itself to the caller. The
 * constructor loads the game first, because script types are looked up by name in the loaded
 * runtime. Script hooks log their names, so the order of Lines is the order of the calls.
 */
using Engine.App;
using Engine.Scene;

namespace Shell.Tests.script;

public sealed class ComponentAdapterTests : ScriptHostTest
{
    public ComponentAdapterTests() => LoadGame();

    [Fact]
    public void On_an_active_node_constructor_create_enable_and_start_run_before_the_add_returns()
    {
        var node = new Node("probe");
        var probe = AddScript(node, "Probe");
        // No frame has run yet, so all four calls, OnStart included, happened inside the add.
        Assert.Equal(["Probe.ctor", "Probe.OnCreate", "Probe.OnEnable", "Probe.OnStart"], Lines);
        Assert.IsType(ScriptType("Probe"), probe);
        var wrapper = Assert.Single(node.GetComponents<ComponentAdapter.Adaptor>());
        Assert.Same(probe, wrapper.Instance);
        Assert.Same(Runtime, wrapper.Runtime);
        // The link holds both ways: the wrapper knows its script object, and the runtime finds the
        // wrapper from that object.
        Assert.Same(wrapper, Runtime.WrapperOf(probe));

        Frame();
        Frame();
        // Skips the four creation lines; two frames give one update each.
        Assert.Equal(["Probe.OnUpdate", "Probe.OnUpdate"], Lines[4..]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void On_an_inactive_node_the_enable_hook_waits_for_activation_and_the_engine_events_reach_the_hooks()
    {
        var node = new Node("probe");
        // Must come before the add, or OnEnable would run at once. Creation and start still run on
        // the inactive node.
        node.SetActive(false);
        AddScript(node, "Probe");
        Assert.Equal(["Probe.ctor", "Probe.OnCreate", "Probe.OnStart"], Lines);

        Lines.Clear();
        node.SetActive(true);
        Frame();
        Application.Quit();
        // Deactivating first brings OnDisable, and destroying the already inactive node then adds
        // OnDestroy without a second OnDisable.
        node.SetActive(false);
        EngineObject.DestroyImmediate(node);
        Assert.Equal(["Probe.OnEnable", "Probe.OnUpdate", "Probe.OnQuit", "Probe.OnDisable", "Probe.OnDestroy"], Lines);
    }

    [Fact]
    public void A_per_frame_hook_inherited_from_a_script_base_class_runs_and_a_class_without_hooks_gets_none()
    {
        var node = new Node("ticker");
        var ticker = AddScript(node, "Ticker");
        var quiet = AddScript(node, "Quiet");
        Frame();
        Frame();
        Frame();
        // Three frames give three ticks through the hook on the base class, and the hookless Quiet
        // beside it raises no error.
        Assert.Equal(3, ScriptType("TickerBase").GetField("Ticks")!.GetValue(ticker));
        Assert.Empty(Errors);
        Assert.NotNull(quiet);
    }

    [Fact]
    public void A_per_frame_hook_that_hides_the_engine_hook_instead_of_overriding_it_runs_too()
    {
        var hider = AddScript(new Node("hider"), "Hider");
        Frame();
        Frame();
        // A virtual call does not reach a method that merely hides the engine's, so two ticks in
        // two frames show that the hiding method is called in its own right.
        Assert.Equal(2, ScriptType("Hider").GetField("Ticks")!.GetValue(hider));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Get_component_finds_the_exact_script_class_only_and_the_first_of_two()
    {
        var node = new Node("many");
        Assert.Null(GetScript(node, "Probe"));
        var first = AddScript(node, "Probe");
        AddScript(node, "Probe");
        var ticker = AddScript(node, "Ticker");

        Assert.Same(first, GetScript(node, "Probe"));
        Assert.Same(ticker, GetScript(node, "Ticker"));
        // Ticker derives from TickerBase, yet asking for the base finds nothing: script classes
        // match exactly.
        Assert.Null(GetScript(node, "TickerBase"));
        Assert.Same(node.Components[0], node.GetComponent<ComponentAdapter.Adaptor>());
    }

    [Fact]
    public void The_non_generic_add_and_get_go_through_the_adaptor_like_the_generic_ones()
    {
        var node = new Node("plain");
        var probe = node.AddComponent(ScriptType("Probe"));
        Assert.Equal(["Probe.ctor", "Probe.OnCreate", "Probe.OnEnable", "Probe.OnStart"], Lines);
        var wrapper = Assert.IsType<ComponentAdapter.Adaptor>(Assert.Single(node.Components));
        Assert.Same(probe, wrapper.Instance);

        Assert.Same(probe, GetScript(node, "Probe"));
        // The non-generic get finds the same script object as the generic one, not its wrapper.
        Assert.Same(probe, node.GetComponent(ScriptType("Probe")));
        Assert.Null(node.GetComponent(ScriptType("Ticker")));
        Frame();
        Assert.Equal("Probe.OnUpdate", Lines[^1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_destroyed_receiving_node_is_a_null_reference_for_both_handlers()
    {
        var node = new Node("gone");
        EngineObject.DestroyImmediate(node);
        // The exception arrives as itself because the Generic helper invokes with
        // DoNotWrapExceptions; plain reflection would wrap it in a TargetInvocationException.
        Assert.Throws<NullReferenceException>(() => AddScript(node, "Probe"));
        Assert.Throws<NullReferenceException>(() => GetScript(node, "Probe"));
    }

    [Fact]
    public void The_handlers_treat_a_host_type_as_the_node_does()
    {
        var node = new Node("host");
        // Fetches the handlers registered for the generic definitions and calls them directly,
        // with the type argument passed as an array.
        var add = Runtime.RedirectionOf(typeof(Node).GetMethod(nameof(Node.AddComponent), 1, Type.EmptyTypes)!)!;
        var get = Runtime.RedirectionOf(typeof(Node).GetMethod(nameof(Node.GetComponent), 1, Type.EmptyTypes)!)!;
        var added = add(Runtime, node, [typeof(ScriptHost)]);
        Assert.IsType<ScriptHost>(added);
        // A host type is found through its base class Component, unlike script classes, which need
        // the exact type.
        Assert.Same(added, get(Runtime, node, [typeof(Component)]));
        Assert.Same(node.GetComponent<Component>(), get(Runtime, node, [typeof(Component)]));
    }

    [Fact]
    public void A_wrapper_shows_the_script_text_form_when_the_class_overrides_it_and_the_class_name_otherwise()
    {
        var node = new Node("texts");
        AddScript(node, "Probe");
        AddScript(node, "Named");
        // Wrappers come in the order of adding, so index 0 is Probe, without a text form of its
        // own, and index 1 is Named.
        var wrappers = node.GetComponents<ComponentAdapter.Adaptor>();
        Assert.Equal("ZANDREL.Game.Probe", wrappers[0].ToString());
        Assert.Equal("Named named", wrappers[1].ToString());
    }

    [Fact]
    public void A_script_component_acts_through_its_wrapper()
    {
        var node = new Node("quiet");
        var quiet = (Behaviour)AddScript(node, "Quiet");
        var wrapper = node.GetComponent<ComponentAdapter.Adaptor>()!;
        Assert.Same(node, quiet.Node);
        Assert.True(quiet.IsActiveAndEnabled);

        // State set on the script object lands on the wrapper, which is the component the engine
        // knows.
        quiet.Enabled = false;
        Assert.False(wrapper.Enabled);
        EngineObject.Destroy(quiet);
        // Destroy only marks the wrapper; the frame then removes it, and the script object stops
        // being alive with it.
        Assert.True(wrapper.IsDestroyPending);
        Frame();
        Assert.False(quiet.IsAlive());
        Assert.Empty(node.Components);
    }
}
