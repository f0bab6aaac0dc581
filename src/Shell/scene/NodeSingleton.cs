using Engine.Scene;

namespace ZANDREL;

/// <summary>
/// A service component that exists once per type and creates itself, on a node of its own that
/// survives scene loads, on first use of <see cref="Instance"/>.
/// </summary>
public abstract class NodeSingleton<T> : Behaviour where T : NodeSingleton<T>
{
    private static T? _instance;

    /// <summary>Made by <see cref="Instance"/> as a component of its own node.</summary>
    protected NodeSingleton()
    {
    }

    /// <summary>The live instance, created on a new node when there is none.</summary>
    public static T Instance => SingletonNodes.InstanceOf(ref _instance, surviveSceneLoads: true);

    /// <summary>Creates the instance if there is none and returns it.</summary>
    public static T Init() => Instance;

    /// <summary>Asks for the destruction of the node that carries the live instance; nothing when there is none.</summary>
    public static void Destroy() => SingletonNodes.DestroyNodeOf(_instance);

    /// <summary>Destroys every component of <typeparamref name="T"/> on a node named like an instance's node; the nodes stay.</summary>
    public static void DestroyAll() => SingletonNodes.DestroyAllNamed<T>();

    /// <summary>Forgets the shared instance, so the next <see cref="Instance"/> makes a new one.</summary>
    protected override void OnDestroy() => _instance = null;
}
