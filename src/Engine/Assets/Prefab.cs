using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// A node tree kept as an asset (.prefab). <see cref="Instantiate"/> builds a live copy in the
/// scene; the prefab itself holds no nodes, so loading it runs no component hooks.
/// </summary>
public sealed class Prefab
{
    internal Prefab(string name, PrefabNode root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>A name for logs and asset lookups.</summary>
    public string Name { get; set; }

    /// <summary>The tree's root node description.</summary>
    public PrefabNode Root { get; }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or as a root of the active scene) and
    /// returns its root. Each component's creation hook runs when it is added, before its
    /// properties are set; enable hooks run once the whole tree is built and set.
    /// </summary>
    public Node Instantiate(Node? parent = null) => Root.Build(parent);

    /// <summary>The prefab's name.</summary>
    public override string ToString() => Name;
}
