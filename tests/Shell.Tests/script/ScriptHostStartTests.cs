/*
 * Checks the life of the script host, from making its instance to running the game.
 * Preload.InitScriptHost loads the encrypted assembly into a new runtime, registers adaptors and
 * bindings, and starts the game; later scene loads then call a script entry named after the scene.
 * The runtime is kept in a static field that outlives a test, so tests that need an empty one call
 * ForgetRuntime first. The constructor registers scenes with empty builders, so logged lines come
 * from the host and scripts, not from scene content.
 */
using Engine.Scene;
using Engine.Scripting;

namespace Shell.Tests.script;

public sealed class ScriptHostStartTests : ScriptHostTest
{
    public ScriptHostStartTests()
    {
        Player.Scenes.Register("Lobby", _ => { });
        Player.Scenes.Register("Battle", _ => { });
        Player.Scenes.Register("Empty", _ => { });
    }

    [Fact]
    public void Instance_is_made_once_on_a_surviving_root_node_and_made_again_after_that_node_is_destroyed()
    {
        Assert.False(ScriptHost.IsExist());
        // Asked twice because the question itself must not create the instance.
        Assert.False(ScriptHost.IsExist());
        var first = ScriptHost.Instance;
        Assert.Same(first, ScriptHost.Instance);
        Assert.True(ScriptHost.IsExist());
        Assert.Equal(ScriptHost.HostNodeName, first.Node.Name);
        Assert.Same(Player.Scenes.PersistentScene, first.Node.Scene);
        Assert.Single(Player.Scenes.FindComponents<ScriptHost>());

        EngineObject.DestroyImmediate(first.Node);
        // A destroyed node counts as no host, so the next read of Instance builds another instead
        // of returning the dead one.
        Assert.False(ScriptHost.IsExist());
        var second = ScriptHost.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Node.IsAlive());
    }

    [Fact]
    public void ADmainInstance_read_before_Init_is_an_empty_runtime_that_Init_replaces()
    {
        // An earlier test may have left a loaded runtime in the static field.
        ForgetRuntime();
        var early = ScriptHost.ADmainInstance;
        Assert.Same(early, ScriptHost.ADmainInstance);
        Assert.Empty(early.Assemblies);

        var loaded = LoadGame();
        Assert.NotSame(early, loaded);
        Assert.Single(loaded.Assemblies);
        Assert.NotNull(loaded.GetType("ZANDREL.SceneStart"));
    }

    [Fact]
    public void The_hand_over_loads_registers_subscribes_once_and_starts_the_game()
    {
        var preload = Preload();
        preload.InitScriptHost();
        var firstRuntime = Runtime;
        // The second hand-over replaces the runtime and starts the game again, so each pair of
        // start lines appears twice.
        preload.InitScriptHost();

        Assert.NotSame(firstRuntime, Runtime);
        Assert.Equal(["ZANDREL.SceneStart.GameStart", "GameStart", "ZANDREL.SceneStart.GameStart", "GameStart"], Lines);
        // The order of the adaptors is part of the check, not just their presence.
        Assert.Equal([typeof(ComponentAdapter), typeof(RoutineAdapter), typeof(AsyncStepAdapter)], Runtime.Adaptors.Select(a => a.GetType()));
        Assert.Equal(HostBindings.Rows.Count, Runtime.BoundMembers.Count);

        Lines.Clear();
        Player.Scenes.LoadScene("Lobby");
        Frame();
        // One line after two hand-overs: a second subscription would have logged the entry twice.
        Assert.Equal(["Start_Lobby"], Lines);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_completed_scene_load_after_the_subscription_calls_its_entry_single_or_additive()
    {
        Player.Scenes.LoadScene("Lobby");
        Frame();
        var preload = Preload();
        preload.InitScriptHost();
        // Drops the start lines, so the list below holds nothing but the loads made after the
        // subscription.
        Lines.Clear();

        Player.Scenes.LoadScene("Empty");
        Player.Scenes.LoadScene("Lobby");
        Frame();
        Player.Scenes.LoadScene("Lobby");
        // Loading Lobby again and adding Battle in the same frame gives one line each; Empty adds
        // none.
        Player.Scenes.LoadScene("Battle", LoadSceneMode.Additive);
        Frame();

        Assert.Equal(["Start_Lobby", "Start_Lobby", "Start_Battle"], Lines);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_entry_class_or_method_calls_nothing_and_is_no_error()
    {
        ForgetRuntime();
        ScriptHost.Instance.StartGame();
        // The host logs the entry's name before the call; with an empty runtime the script's own
        // "GameStart" line is missing.
        Assert.Equal(["ZANDREL.SceneStart.GameStart"], Lines);

        var runtime = LoadGame();
        // Tries a missing method, then a missing class, then prewarming a missing class; Lines
        // stays at its single entry.
        runtime.InvokeStatic("ZANDREL.SceneStart", "Start_Nowhere");
        runtime.InvokeStatic("ZANDREL.Nowhere", "GameStart");
        runtime.Prewarm("ZANDREL.Nowhere");
        Assert.Equal(["ZANDREL.SceneStart.GameStart"], Lines);
    }

    [Theory]
    [InlineData("ZANDREL.Game.Warm")]
    [InlineData("ZANDREL.Game.WarmTable")]
    public void PreWarm_runs_no_static_constructor_they_run_at_first_use(string type)
    {
        LoadGame();
        ScriptHost.Instance.PreWarm(type);
        Assert.Empty(Lines);

        // First use triggers the static initialisation that prewarming left alone: Warm's
        // constructor first, then WarmTable's initialiser.
        Assert.Equal(3, CallStatic("Warm", "Touch"));
        Assert.Equal(["Warm.cctor", "WarmTable.init"], Lines);
    }

    /// <summary>A launch component that only hands over: on an inactive node its first-frame hook never runs.</summary>
    private Preload Preload()
    {
        var node = new Node("PreLoading");
        // Comes before the component is added, since adding to an active node could run its hooks.
        node.SetActive(false);
        var preload = node.AddComponent<Preload>();
        preload.dllpath = Game.Path;
        return preload;
    }

    [Fact]
    public void Script_code_calls_bound_host_members()
    {
        LoadGame();
        // The game must be started before the emit, or no script listener answers the ping.
        ScriptHost.Instance.StartGame();
        ZANDREL.MgrMessenger.Emit("ScriptGame.Ping");
        // The expected text is computed with the host's own members, so equality shows that the
        // script reached the same values.
        Assert.Equal($"Pong {ZANDREL.Version.RegionID} {ZANDREL.Encrypt.Custom.CEncrypt.UMD5("ping")}", Lines[^1]);
    }

    [Fact]
    public void Script_objects_go_through_the_json_mapper_with_their_runtime_options()
    {
        LoadGame();
        var json = (string)CallStatic("Json", "Write", "sword", 3)!;
        Assert.Equal("""{"Name":"sword","Rank":3}""", json);
        var item = CallStatic("Json", "Read", json)!;
        Assert.Equal("sword", item.ToString());
        // Writing the item read back gives the same text, so both name and rank survived the round
        // trip.
        Assert.Equal(json, JsonMapper.ToJson(item));
    }
}
