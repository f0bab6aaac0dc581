/*
 * Checks when scene loads take effect, what they replace and what outlives them. The constructor
 * registers two scenes that build one root node each and records every SceneLoaded event, so tests
 * can compare names, modes and number of loads. LoadScene only requests a load; the following
 * Frame carries it out, so results are asserted after that call.
 */
using System.Globalization;
using System.Runtime.InteropServices;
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
        Player.Scenes.LoadScene("Lobby");
        Assert.True(old.IsAlive());
        Frame();
        Assert.False(old.IsAlive());
        Assert.Equal([("Lobby", LoadSceneMode.Single)], loads);
        Assert.Equal("Lobby", Player.Scenes.ActiveScene.Name);
        Assert.Equal(["lobby-root"], Player.Scenes.ActiveScene.Roots.Select(n => n.Name));
    }

    [Fact]
    public void A_single_load_gives_the_native_memory_freed_before_it_back_to_the_system()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 24 MiB of 4 KiB blocks from malloc, written, then all freed but the last, which keeps the arena from shrinking at its top.
        var blocks = new nint[6_144];
        var ones = Enumerable.Repeat((byte)1, 4096).ToArray();
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(ones.Length);
            // Writing to the blocks makes their pages resident; memory that is only reserved would
            // not show in the measurement.
            Marshal.Copy(ones, 0, blocks[i], ones.Length);
        }
        for (var i = 0; i < blocks.Length - 1; i++) Marshal.FreeHGlobal(blocks[i]);
        // Measured after the blocks are freed, so the difference counts only what the load itself
        // gives back.
        var freed = ResidentAnonymousKiB();

        Player.Scenes.LoadScene("Lobby");
        Frame();
        var loaded = ResidentAnonymousKiB();
        Marshal.FreeHGlobal(blocks[^1]);

        // Nearly 24 MiB was freed, 6144 blocks of 4 KiB. Asking for half of it back leaves room
        // for what the load allocates and what the allocator retains.
        Assert.True(freed - loaded >= 12 * 1024, $"resident anonymous memory {freed} kB before the load, {loaded} kB after it");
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
        // The mark is set on the child, yet the root above it and that root's components must
        // survive as well.
        child.SurviveSceneLoads();
        var recorder = kept.AddComponent<Recorder>();
        Player.Scenes.LoadScene("Lobby");
        Frame();
        // A second single load shows that the mark is not used up by the first.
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
        // The second frame would add further entries if the hook or the load ran twice.
        Frame();
        Assert.Equal(["hook", "Lobby"], order);
    }

    [Fact]
    public void An_unknown_scene_name_fails_at_once()
    {
        // The name is checked in the call itself, with no frame needed to reveal the mistake.
        Assert.Throws<ArgumentException>(() => Player.Scenes.LoadScene("Nowhere"));
    }

    /// <summary>
    /// The status line has the form of a label, a number and a unit, separated by tabs or spaces;
    /// dropping empty pieces leaves the number at index 1.
    /// </summary>
    private static long ResidentAnonymousKiB() =>
        long.Parse(File.ReadLines("/proc/self/status").First(line => line.StartsWith("RssAnon:", StringComparison.Ordinal)).Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
