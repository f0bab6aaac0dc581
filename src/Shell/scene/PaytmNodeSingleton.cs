using Engine.Scene;
using ZANDREL;

namespace PaytmSDK;

/// <summary>
/// The payment bridge's own singleton base: like <see cref="NodeSingleton{T}"/> (its node survives
/// scene loads) but without Init and DestroyAll.
/// </summary>
public abstract class NodeSingleton<T> : Behaviour where T : NodeSingleton<T>
{
    private static T? _instance;

    /// <summary>Made by <see cref="Instance"/> as a component of its own node.</summary>
    protected NodeSingleton()
    {
    }

    /// <summary>The live instance, created on a new node that survives scene loads when there is none.</summary>
    public static T Instance => SingletonNodes.InstanceOf(ref _instance, surviveSceneLoads: true);

    /// <summary>Asks for the destruction of the node that carries the live instance; nothing when there is none.</summary>
    public static void Destroy() => SingletonNodes.DestroyNodeOf(_instance);

    /// <summary>Forgets the shared instance, so the next <see cref="Instance"/> makes a new one.</summary>
    protected override void OnDestroy() => _instance = null;
}
