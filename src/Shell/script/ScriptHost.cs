using Engine.App;
using Engine.Scene;
using Engine.Scripting;
using ZANDREL.Encrypt;
using Version = ZANDREL.Version;

/// <summary>
/// Owns the process's script runtime: decrypts the script assembly, loads it into a fresh runtime,
/// registers what script code needs to use host types, starts the game and forwards every scene
/// load to the script's per-scene entry. Lives on a host node that survives scene loads.
/// </summary>
public sealed partial class ScriptHost : Component
{
    /// <summary>Name of the host node, a root node that survives scene loads.</summary>
    public const string HostNodeName = "ScriptHost";

    /// <summary>Full name of the script's entry class.</summary>
    public const string EntryClass = "ZANDREL.SceneStart";

    /// <summary>The game entry: a static method of the entry class without parameters.</summary>
    public const string GameEntry = "GameStart";

    /// <summary>Prefix of the per-scene entries: "Start_" followed by the scene's name.</summary>
    public const string SceneEntryPrefix = "Start_";

    private static ScriptRuntime? runtime;
    private static ScriptHost? instance;

    /// <summary>The host component, created with its host node on first use or after that node was destroyed.</summary>
    public static ScriptHost Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var node = new Node(HostNodeName);
                node.SurviveSceneLoads();
                instance = node.AddComponent<ScriptHost>();
            }
            return instance;
        }
    }

    /// <summary>The script runtime of the process; an empty one is created when there is none yet.</summary>
    public static ScriptRuntime ADmainInstance => runtime ??= new ScriptRuntime();

    /// <summary>Whether the host node exists and carries a host component; creates nothing.</summary>
    public static bool IsExist()
    {
        var node = Node.FindPath("/" + HostNodeName);
        return node is not null && node.GetComponent<ScriptHost>() is not null;
    }

    /// <summary>Loads the encrypted script assembly into a new runtime (the earlier one is dropped) and registers the bridges.</summary>
    public void Init(string dllpath) => Init(dllpath, expected: null);

    /// <summary>
    /// As <see cref="Init(string)"/>; with <paramref name="expected"/>, the encrypted bytes read are first
    /// checked against that length and SHA-256, and bytes that differ are never decrypted.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not the one <paramref name="expected"/> describes.</exception>
    internal void Init(string dllpath, FileFacts? expected)
    {
        runtime = new ScriptRuntime();
        LoadAssembly(dllpath, expected);
    }

    /// <summary>
    /// Reads the whole file in one allocation of its exact size and decrypts it with the file key;
    /// the decrypted image stays in memory.
    /// </summary>
    /// <exception cref="OverflowException">The file is 2 GiB or larger.</exception>
    public MemoryStream LoadAndDecryptFile(string dllpath) => LoadAndDecryptFile(dllpath, expected: null);

    private static MemoryStream LoadAndDecryptFile(string dllpath, FileFacts? expected)
    {
        byte[] encrypted;
        using (var file = new FileStream(dllpath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
        {
            encrypted = new byte[checked((int)file.Length)];
            file.ReadExactly(encrypted);
        }
        if (expected is { } facts && FileFacts.Of(encrypted) is var read && read != facts)
        {
            throw new InvalidDataException($"The game code read ({read}) is not the signed release's ({facts}); it was not decrypted.");
        }
        return new MemoryStream(DES.Decrypt(encrypted, Version.FKey), writable: false);
    }

    /// <summary>Prepares the entry class and calls the game entry; a missing class or entry calls nothing.</summary>
    public void StartGame()
    {
        PreWarm(EntryClass);
        Log.Info(EntryClass + "." + GameEntry);
        ADmainInstance.InvokeStatic(EntryClass, GameEntry);
    }

    /// <summary>Scene-loaded listener: calls the per-scene entry of the loaded scene, for single and additive loads alike.</summary>
    public void OnSceneStart(Scene s, LoadSceneMode l) => ADmainInstance.InvokeStatic(EntryClass, SceneEntryPrefix + s.Name);

    /// <summary>Prepares a script class's methods ahead of their first call; its static constructor waits for its first use.</summary>
    public void PreWarm(string type) => ADmainInstance.Prewarm(type);

    private void LoadAssembly(string dllpath, FileFacts? expected)
    {
        var scripts = ADmainInstance;
        using var image = LoadAndDecryptFile(dllpath, expected);
        GameContract.Check(scripts.LoadAssembly(image));
        InitializeRuntime();
    }

    private void InitializeRuntime()
    {
        var scripts = ADmainInstance;
        JsonMapper.RegisterRuntime(scripts);
        scripts.RegisterCrossBindingAdaptor(new ComponentAdapter());
        scripts.RegisterCrossBindingAdaptor(new RoutineAdapter());
        scripts.RegisterCrossBindingAdaptor(new AsyncStepAdapter());
        RegisterDelegate(scripts);
        HostBindings.Initialize(scripts);
        SetupAddComponentRedirection(scripts);
        SetupGetComponentRedirection(scripts);
    }
}
