using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Engine.Scene;

namespace Shell.Tests.script;

public sealed class ScriptReloadTests : ScriptHostTest
{
    private const string Arena = "Arena";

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
}
