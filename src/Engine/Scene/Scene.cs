namespace Engine.Scene;

/// <summary>A loaded scene: a named set of root nodes.</summary>
public sealed class Scene
{
    private static int lastHandle;
    private readonly List<Node> roots = [];

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref lastHandle);
    }

    /// <summary>The name the scene was loaded by.</summary>
    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene name.</summary>
    public int Handle { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root nodes, in order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>A copy of the root nodes, safe to keep while the scene changes.</summary>
    public Node[] GetRootNodes() => [.. roots];

    internal List<Node> RootList => roots;

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;

    internal void AddRoot(Node node) => roots.Add(node);

    internal void RemoveRoot(Node node) => roots.Remove(node);
}
