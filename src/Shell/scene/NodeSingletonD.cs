using Engine.Scene;

namespace ZANDREL;

/// <summary>
/// A service component that exists once per type and creates itself on first use of
/// <see cref="Instance"/>, on a node of the current scene that goes with the scene.
/// </summary>
public abstract class NodeSingletonD<T> : Behaviour where T : NodeSingletonD<T>
{
    private static T? _instance;

    /// <summary>Made by <see cref="Instance"/> as a component of its own node.</summary>
    protected NodeSingletonD()
    {
    }

    /// <summary>The live instance, created on a new node of the current scene when there is none.</summary>
    public static T Instance => SingletonNodes.InstanceOf(ref _instance, surviveSceneLoads: false);

    /// <summary>Creates the instance if there is none and returns it.</summary>
    public static T Init() => Instance;

    /// <summary>Asks for the destruction of the node that carries the live instance; nothing when there is none.</summary>
    public static void Destroy() => SingletonNodes.DestroyNodeOf(_instance);

    /// <summary>Destroys every component of <typeparamref name="T"/> on a node named like an instance's node; the nodes stay.</summary>
    public static void DestroyAll() => SingletonNodes.DestroyAllNamed<T>();

    /// <summary>Forgets the shared instance, so the next <see cref="Instance"/> makes a new one.</summary>
    protected override void OnDestroy() => _instance = null;
}
