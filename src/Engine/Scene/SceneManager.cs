using Engine.App;

namespace Engine.Scene;

/// <summary>
/// Scenes registered by name and loaded by name. A load takes effect at the end of the frame in
/// which it is asked for (or at the start of the next frame when asked between frames).
/// </summary>
public sealed class SceneManager
{
    private const string PersistentSceneName = "SurviveSceneLoads";

    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly Queue<(string Name, LoadSceneMode Mode)> pending = new();
    private Scene? persistent;

    internal SceneManager()
    {
        ActiveScene = new Scene("");
        loaded.Add(ActiveScene);
    }

    /// <summary>The scene new root nodes go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of nodes marked to survive scene loads.</summary>
    public Scene PersistentScene
    {
        get
        {
            if (persistent is null)
            {
                persistent = new Scene(PersistentSceneName);
                loaded.Add(persistent);
            }
            return persistent;
        }
    }

    /// <summary>The loaded scenes, the persistent one included once it exists.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene has been loaded and built, with the mode of the load.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Registers (or replaces) the builder that fills a scene of the given name with nodes.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Whether a builder is registered for the scene name.</summary>
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Removes every builder that <paramref name="match"/> picks; returns how many went.</summary>
    public int Unregister(Func<Action<Scene>, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var names = builders.Where(entry => match(entry.Value)).Select(entry => entry.Key).ToList();
        foreach (var name in names) builders.Remove(name);
        return names.Count;
    }

    /// <summary>Asks for a scene to be loaded at the end of this frame; an unknown name fails at once.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        pending.Enqueue((name, mode));
    }

    /// <summary>Makes a loaded scene the one new root nodes go to.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) throw new ArgumentException($"The scene \"{scene.Name}\" is not loaded.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>Lists the live components of type <typeparamref name="T"/> in the loaded scenes, depth first.</summary>
    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var found = new List<T>();
        foreach (var scene in loaded)
        {
            foreach (var root in scene.Roots) root.CollectComponentsInChildren(found, includeInactive);
        }
        return found;
    }

    internal bool HasPendingLoads => pending.Count > 0;

    internal void RunPendingLoads()
    {
        var replaced = false;
        while (pending.TryDequeue(out var request))
        {
            replaced |= request.Mode == LoadSceneMode.Single;
            try
            {
                Load(request.Name, request.Mode);
            }
            catch (Exception e)
            {
                Log.Error($"Loading the scene \"{request.Name}\" failed: {e}");
            }
        }
        // The old scenes' native memory is free now: its pages go back to the system.
        if (replaced) NativeHeapTrim.Run();
    }

    private void Load(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                if (old == persistent) continue;
                Unload(old);
            }
        }
        var scene = new Scene(name);
        loaded.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            builders[name](scene);
        }
        finally
        {
            if (mode == LoadSceneMode.Additive && previous.IsLoaded) ActiveScene = previous;
        }
        SceneLoaded?.Invoke(scene, mode);
    }

    internal void DestroyAll()
    {
        foreach (var scene in loaded.ToArray()) Unload(scene);
        persistent = null;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootNodes()) root.DestroyNow();
        scene.IsLoaded = false;
        loaded.Remove(scene);
    }
}
