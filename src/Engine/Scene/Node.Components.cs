using System.Reflection;

namespace Engine.Scene;

public sealed partial class Node
{
    private static readonly MethodInfo AddComponentOfT = typeof(Node).GetMethod(nameof(AddComponent), 1, Type.EmptyTypes)!;
    private static readonly MethodInfo GetComponentOfT = typeof(Node).GetMethod(nameof(GetComponent), 1, Type.EmptyTypes)!;

    private readonly List<Component> components = [];
    private bool destroying;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Adds a component of type <typeparamref name="T"/>. Its creation hook runs before this
    /// returns, and its enable hook too when the node is active. For a script class, the call goes to
    /// the handler that its script runtime redirects this method to, if any.
    /// </summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given component type; see <see cref="AddComponent{T}"/>. A script class goes to the same handler.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type)) throw NotAConcreteComponent(type);
        if (ComponentHooks.TryRedirect(AddComponentOfT, this, type, out var redirected)) return (Component)redirected!;
        ThrowIfDestroyed();
        if (type.IsAbstract) throw NotAConcreteComponent(type);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return Attach(component);
    }

    /// <summary>Attaches a component made elsewhere (not yet on any node) and runs its creation hook.</summary>
    public T Attach<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        component.AttachTo(this);
        components.Add(component);
        Loop.Player.Current.Register(component);
        component.RunCreate();
        return component;
    }

    /// <summary>
    /// The first component that is a <typeparamref name="T"/> (subclasses and interfaces included), or null.
    /// For a script class, the call goes to the handler that its script runtime redirects this method to, if any.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        if (ComponentHooks.TryRedirect(GetComponentOfT, this, typeof(T), out var redirected)) return (T?)redirected;
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    /// <summary>The first component of exactly or derived from <paramref name="type"/>, or null; see <see cref="GetComponent{T}"/>.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ComponentHooks.TryRedirect(GetComponentOfT, this, type, out var redirected)) return (Component?)redirected;
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        }
        return null;
    }

    /// <summary>Finds the node's first component of type <typeparamref name="T"/>; true when there is one.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components that are a <typeparamref name="T"/>, in order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) found.Add(match);
        }
        return found;
    }

    /// <summary>The first <typeparamref name="T"/> on this node or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every <typeparamref name="T"/> of this node and its subtree to <paramref name="found"/>, depth first.</summary>
    public void CollectComponentsInChildren<T>(List<T> found, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) found.Add(match);
        }
        foreach (var child in children) child.CollectComponentsInChildren(found, includeInactive);
    }

    /// <summary>The existing <typeparamref name="T"/> of this node, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Keeps this node's hierarchy alive across single scene loads by moving its root to the persistent scene.</summary>
    public void SurviveSceneLoads()
    {
        ThrowIfDestroyed();
        Root.MoveToScene(Loop.Player.Current.Scenes.PersistentScene);
    }

    private static ArgumentException NotAConcreteComponent(Type type) => new($"{type.FullName} is not a concrete component type.", nameof(type));

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal override void DestroyNow()
    {
        if (IsDestroyed || destroying) return;
        RunDestroyHooks();
        DetachFromParent();
        MarkDestroyed();
    }

    private void RunDestroyHooks()
    {
        destroying = true;
        foreach (var component in components.ToArray()) component.RunDestroyHooks();
        foreach (var child in children.ToArray()) child.RunDestroyHooks();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        activeInHierarchy = false;
        foreach (var component in components) component.MarkDestroyed();
        components.Clear();
        foreach (var child in children) child.MarkDestroyed();
        children.Clear();
    }
}
