using System.Globalization;

namespace Engine.Scene;

/// <summary>
/// A scene node: a named place in the hierarchy with an active flag, a local transform and
/// components. A new node without a parent becomes a root of the active scene.
/// </summary>
public sealed partial class Node : EngineObject
{
    private static int lastId;

    private string name;

    /// <summary>Creates a node, as a child of <paramref name="parent"/> or as a root of the active scene.</summary>
    public Node(string name = "Node", Node? parent = null)
    {
        this.name = name;
        Id = NextId();
        if (parent is null)
        {
            scene = Loop.Player.Current.Scenes.ActiveScene;
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            if (!parent.IsAlive()) throw new InvalidOperationException($"Cannot add node \"{name}\" to a destroyed parent.");
            this.parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
    }

    /// <summary>The node's name; paths are made of names.</summary>
    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Identity, unique among live nodes. Identities are negative and decreasing, so each one
    /// prints as eight hexadecimal digits.
    /// </summary>
    public int Id { get; }

    /// <summary>The scene this node belongs to (the scene of its root).</summary>
    public Scene Scene => Root.scene!;

    /// <summary>The node's name and its id in hexadecimal.</summary>
    public override string ToString() => $"{name} ({Id.ToString("X8", CultureInfo.InvariantCulture)})";

    private static int NextId()
    {
        var id = Interlocked.Decrement(ref lastId);
        if (id >= 0)
        {
            // After 2^31 nodes the counter wraps; start over below zero.
            Interlocked.Exchange(ref lastId, -1);
            id = -1;
        }
        return id;
    }
}
