using Engine.Loop;
using Engine.Scene;
using Engine.Scripting;
using ZANDREL;

/// <summary>
/// Replaces the running game's code in place, for live reload in development builds: the new
/// assembly is loaded into a new runtime, the old game's state is dropped (its scenes and nodes, its
/// scene builders, the event bus), the old runtime is unloaded and the game starts again through its
/// game entry. Preferences and the cache directory stay as they are.
/// </summary>
public static class ScriptReload
{
    /// <summary>
    /// Reloads from an encrypted script assembly file such as "game.dat". A file that does not decrypt
    /// or load, or code built against a newer shell, fails before anything of the running game is touched;
    /// a game entry that throws fails with <see cref="ScriptStartException"/> once the new code is in place.
    /// </summary>
    /// <returns>A weak reference to the old runtime's load context, to watch it being collected.</returns>
    public static WeakReference Reload(string dllpath)
    {
        var host = ScriptHost.Instance;
        var next = new ScriptRuntime();
        using (var image = host.LoadAndDecryptFile(dllpath)) GameContract.Check(next.LoadAssembly(image));

        var old = ScriptHost.ADmainInstance;
        var oldContext = new WeakReference(old.LoadContext);
        DropGameState(old, host.Node);
        host.Adopt(next);
        old.Unload();
        ReflectionCaches.Clear();
        try
        {
            host.StartGame();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ScriptStartException("The game entry of the new game code threw.", e);
        }
        return oldContext;
    }

    private static void DropGameState(ScriptRuntime old, Node hostNode)
    {
        MgrMessenger.Clear();
        var scenes = Player.Current.Scenes;
        scenes.Unregister(build => old.IsScriptType(build.Method.DeclaringType));
        foreach (var scene in scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootNodes())
            {
                if (root != hostNode) EngineObject.Destroy(root);
            }
        }
    }
}
