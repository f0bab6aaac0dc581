namespace Engine.Scene;

public sealed partial class Node
{
    private readonly List<Node> children = [];
    private Node? parent;
    private Scene? scene;

    /// <summary>The parent node, or null for a scene root.</summary>
    public Node? Parent => parent;

    /// <summary>The top of this node's hierarchy.</summary>
    public Node Root
    {
        get
        {
            var node = this;
            while (node.parent is not null) node = node.parent;
            return node;
        }
    }

    /// <summary>The children, in sibling order.</summary>
    public IReadOnlyList<Node> Children => children;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The direct child at <paramref name="index"/> in sibling order.</summary>
    public Node GetChild(int index) => children[index];

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (last sibling), or to the roots of its
    /// scene when null. A node cannot become its own descendant.
    /// </summary>
    public void SetParent(Node? newParent)
    {
        ThrowIfDestroyed();
        if (newParent == parent) return;
        if (newParent is not null)
        {
            if (!newParent.IsAlive()) throw new InvalidOperationException($"Cannot move \"{name}\" under a destroyed node.");
            for (var n = newParent; n is not null; n = n.parent)
            {
                if (n == this) throw new InvalidOperationException($"Cannot move \"{name}\" under its own descendant \"{newParent.name}\".");
            }
        }

        var ownScene = Scene;
        DetachFromParent();
        if (newParent is null)
        {
            scene = ownScene;
            ownScene.AddRoot(this);
        }
        else
        {
            parent = newParent;
            newParent.children.Add(this);
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Position among the siblings (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var siblings = Siblings;
            var index = Math.Clamp(value, 0, siblings.Count - 1);
            siblings.Remove(this);
            siblings.Insert(index, this);
        }
    }

    /// <summary>Moves the node to the front of its siblings.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the node to the end of its siblings.</summary>
    public void SetAsLastSibling() => SiblingIndex = Siblings.Count - 1;

    /// <summary>
    /// Finds a descendant by a slash-separated path of child names ("dlg/Text"), inactive nodes
    /// included; null when a name on the way is missing.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>The first direct child with the given name, or null.</summary>
    public Node? FindChild(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName) return child;
        }
        return null;
    }

    /// <summary>
    /// Finds a node in the loaded scenes. A leading slash starts at a scene root ("/Canvas/Pn_up");
    /// without one the first segment may name a node anywhere.
    /// </summary>
    public static Node? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var rest = parts.Length > 1 ? parts[1] : "";
        foreach (var loaded in Loop.Player.Current.Scenes.LoadedScenes)
        {
            foreach (var root in loaded.Roots)
            {
                var start = path.StartsWith('/') ? (root.name == parts[0] ? root : null) : root.FindDescendantOrSelf(parts[0]);
                var found = start?.Find(rest);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private Node? FindDescendantOrSelf(string nodeName)
    {
        if (name == nodeName) return this;
        foreach (var child in children)
        {
            var found = child.FindDescendantOrSelf(nodeName);
            if (found is not null) return found;
        }
        return null;
    }

    private List<Node> Siblings => parent is null ? Scene.RootList : parent.children;

    private void DetachFromParent()
    {
        if (parent is null)
        {
            scene?.RemoveRoot(this);
            scene = null;
        }
        else
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    internal void MoveToScene(Scene target)
    {
        if (parent is not null) throw new InvalidOperationException($"Only a root node can change scenes; \"{name}\" has a parent.");
        scene?.RemoveRoot(this);
        scene = target;
        target.AddRoot(this);
    }
}
