using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Engine.Scene;

namespace Shell.Tests.script;

public sealed class ScriptReloadTests : ScriptHostTest
{
    private const string Arena = "Arena";
    private const double FrameSeconds = 1.0 / 60;

    [Fact]
    public void Reload_drops_the_old_game_starts_the_new_code_through_the_game_entry_and_the_old_context_is_collected()
    {
        var old = StartAndPlay();

        var watched = ScriptReload.Reload(Game.Path);

        Assert.Equal(2, Lines.Count(line => line == "GameStart"));
        Frame();
        Frame();
        Assert.Null(Node.FindPath("/used"));
        Assert.Null(Node.FindPath("/ArenaRoot"));
        Assert.False(Player.Scenes.IsRegistered(Arena));
        Assert.True(ScriptHost.IsExist());
        Lines.Clear();
        ZANDREL.MgrMessenger.Emit("ScriptGame.Ping");
        Assert.Single(Lines, line => line.StartsWith("Pong ", StringComparison.Ordinal));

        Assert.True(GarbageCollection.Collected(watched), "the old load context is still alive");
        Assert.True(GarbageCollection.Collected(old), "the first load context is still alive");
        Assert.Empty(Errors);
    }

    [Fact]
    public void New_code_that_does_not_decrypt_load_or_suit_this_shell_leaves_the_running_game_as_it_was()
    {
        var runtime = LoadGame();
        ScriptHost.Instance.StartGame();
        var used = new Node("used");
        AddScript(used, "Probe");

        Game.Write(new byte[24]);
        Assert.ThrowsAny<CryptographicException>(() => ScriptReload.Reload(Game.Path));
        Game.Write(ZANDREL.Encrypt.DES.Encrypt(new byte[64], ZANDREL.Version.FKey));
        Assert.Throws<BadImageFormatException>(() => ScriptReload.Reload(Game.Path));
        Game.Write(ZANDREL.Encrypt.DES.Encrypt(NewerHostGame.Image("Shell"), ZANDREL.Version.FKey));
        Assert.Throws<GameContractException>(() => ScriptReload.Reload(Game.Path));

        Frame();
        Assert.Same(runtime, Runtime);
        Assert.True(used.IsAlive());
        Assert.NotNull(GetScript(used, "Probe"));
        Assert.Single(Lines, line => line == "GameStart");
    }

    // The screen holds what may outlive it: a tween, a pointer over it, JSON accessors, a script click handler.
    // Frames of 1/60 s from its load: it opens in the first, its 0.8 s fade plays through the 44th and ends in the 45th.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(60)]
    public void A_reload_before_during_or_after_the_first_screen_s_fade_in_leaves_nothing_that_holds_the_old_context(int framesBeforeTheReload)
    {
        Player.Scenes.SceneLoaded += ScriptHost.Instance.OnSceneStart;
        var old = OpenGreeting(framesBeforeTheReload);

        // The listener reloads from a posted callback, after the frame's routine pass; the new game loads its first screen.
        Player.MainThreadContext.Post(_ =>
        {
            ScriptReload.Reload(Game.Path);
            CallStatic("Greeting", "Load");
        }, null);
        Player.Step(FrameSeconds, 3);

        Assert.NotNull(Node.FindPath("/Canvas/Greeting"));
        Assert.True(GarbageCollection.Collected(old), "the old load context is still alive");
        Assert.Empty(Errors);
    }

    // Script objects made here are gone from the stack when the reload runs, as between frames of the app.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference StartAndPlay()
    {
        var runtime = LoadGame();
        ScriptHost.Instance.StartGame();
        CallStatic("Scenes", "Register");
        Player.Scenes.LoadScene(Arena);
        Frame();
        Assert.NotNull(Node.FindPath("/ArenaRoot"));
        var node = new Node("used");
        node.SurviveSceneLoads();
        AddScript(node, "Probe");
        Call(AddScript(node, "Runner"), "Count", 1);
        // The JSON serializer compiles accessors for the game's types and keeps them in a cache of its own.
        CallStatic("Json", "Read", CallStatic("Json", "Write", "a", 1));
        Frame();
        return new WeakReference(runtime.LoadContext);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference OpenGreeting(int frames)
    {
        var runtime = LoadGame();
        ScriptHost.Instance.StartGame();
        CallStatic("Greeting", "Load");
        Player.Step(FrameSeconds, frames);
        return new WeakReference(runtime.LoadContext);
    }
}
