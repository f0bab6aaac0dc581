using Engine.App;
using Engine.Assets;

/// <summary>
/// The asset bundle cache: opens the bundles of the cache directory on demand, keeps each open
/// bundle once, counts its users and closes it when the count falls to zero. Main thread only.
/// </summary>
public sealed class LoadAB
{
    /// <summary>The shared cache.</summary>
    public static readonly LoadAB Instance = new();

    /// <summary>Name of the cache directory inside the persistent data directory.</summary>
    public string CachePath = "dcache";

    /// <summary>Open bundles by full bundle file path.</summary>
    public readonly Dictionary<string, AssetBundle> abDic = new(StringComparer.Ordinal);

    /// <summary>Users of each open bundle, by the same keys.</summary>
    public readonly Dictionary<string, int> abDicCount = new(StringComparer.Ordinal);

    private LoadAB()
    {
    }

    /// <summary>Opens the bundle <paramref name="abPath"/> of the cache directory if it is not open, adds a user and returns it.</summary>
    /// <exception cref="AssetBundleException">The bundle file cannot be opened; nothing is cached then.</exception>
    public AssetBundle LoadABManifest(string abPath)
    {
        var key = GetABpath(abPath);
        if (!abDic.TryGetValue(key, out var bundle))
        {
            bundle = AssetBundle.LoadFromFile(key);
            abDic.Add(key, bundle);
            abDicCount.Add(key, 0);
        }
        abDicCount[key]++;
        return bundle;
    }

    /// <summary>Removes a user of the bundle; the last one closes it, keeping the assets loaded from it. Nothing for a bundle that is not open.</summary>
    public void UnloadABManifest(string abPath)
    {
        var key = GetABpath(abPath);
        if (!abDic.ContainsKey(key)) return;
        if (--abDicCount[key] != 0) return;
        Close(key);
    }

    /// <summary>Closes the bundle whatever its count, keeping the assets loaded from it. Nothing for a bundle that is not open.</summary>
    public void UnloadABManifestImmediate(string abPath)
    {
        var key = GetABpath(abPath);
        if (abDic.ContainsKey(key)) Close(key);
    }

    /// <summary>Closes every open bundle, keeping loaded assets, and forgets all counts.</summary>
    public void ClearABManifest()
    {
        foreach (var bundle in abDic.Values) bundle.Close();
        abDic.Clear();
        abDicCount.Clear();
    }

    /// <summary>Adds a user of the bundle and loads the asset <paramref name="path"/> of <paramref name="type"/> from it; null when it holds none. The count stays raised.</summary>
    public object? LoadAssetAtPath(string abpath, string path, Type type) => LoadABManifest(abpath).LoadAsset(path, type);

    /// <summary>As <see cref="LoadAssetAtPath(string, string, Type)"/> for <typeparamref name="T"/>; logs a warning when the bundle holds no such asset.</summary>
    public T? LoadAssetAtPath<T>(string abpath, string path) where T : class
    {
        var asset = LoadABManifest(abpath).LoadAsset<T>(path);
        if (asset is null) Log.Warning($"bundle.LoadAsset Error:  {abpath} -> {path}");
        return asset;
    }

    /// <summary>Loads one asset with the bundle opened for this call only: a bundle no one holds is closed again, a held one keeps its count.</summary>
    public object? LoadOnce(string abpath, string path, Type type)
    {
        var bundle = LoadABManifest(abpath);
        try
        {
            return bundle.LoadAsset(path, type);
        }
        finally
        {
            UnloadABManifest(abpath);
        }
    }

    /// <summary>As <see cref="LoadOnce(string, string, Type)"/> with the type named by its full name, the shell's own classes first.</summary>
    /// <exception cref="TypeLoadException">No loaded type has that name; no bundle is opened.</exception>
    public object? LoadOnce(string abpath, string path, string type) =>
        LoadOnce(abpath, path, ResolveType(type) ?? throw new TypeLoadException($"No type named \"{type}\" is loaded."));

    /// <summary>Loads an asset of any kind with the bundle opened for this call only.</summary>
    public object? LoadOnce(string abpath, string path) => LoadOnce<object>(abpath, path);

    /// <summary>As <see cref="LoadOnce(string, string, Type)"/> for <typeparamref name="T"/>.</summary>
    public T? LoadOnce<T>(string abpath, string path) where T : class => (T?)LoadOnce(abpath, path, typeof(T));

    /// <summary><see cref="LoadAssetAtPath(string, string, Type)"/> on <see cref="Instance"/>.</summary>
    public static object? LoadAssetInPath(string abpath, string path, Type type) => Instance.LoadAssetAtPath(abpath, path, type);

    /// <summary><see cref="LoadAssetAtPath{T}(string, string)"/> on <see cref="Instance"/>, with its warning.</summary>
    public static T? LoadAssetInPath<T>(string abpath, string path) where T : class => Instance.LoadAssetAtPath<T>(abpath, path);

    /// <summary>An asset below "Assets/Data/resource/" of the bundle "resource".</summary>
    public static object? ResourceLoad(string path, Type type) => LoadAssetInPath("resource", "Assets/Data/resource/" + path, type);

    /// <summary>An asset below "Assets/Data/resources/" of the bundle "resources", with the warning when it is missing.</summary>
    public static T? ResourceLoad<T>(string path) where T : class => LoadAssetInPath<T>("resources", "Assets/Data/resources/" + path);

    /// <summary>Whether the bundle file of <paramref name="abpath"/> exists in the cache directory.</summary>
    internal bool HasBundleFile(string abpath) => File.Exists(GetABpath(abpath));

    private string GetABpath(string abpath) => Path.Join(Application.PersistentDataPath, CachePath, abpath);

    private void Close(string key)
    {
        abDic[key].Close();
        abDic.Remove(key);
        abDicCount.Remove(key);
    }

    private static Type? ResolveType(string name)
    {
        var own = typeof(LoadAB).Assembly.GetType(name, throwOnError: false);
        if (own is not null) return own;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(name, throwOnError: false) is { } type) return type;
        }
        return null;
    }
}
