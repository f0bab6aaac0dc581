using System.Numerics;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>One node of a prefab: name, active flag, local transform, components and children.</summary>
public sealed class PrefabNode
{
    internal PrefabNode(string name, bool active, Vector3 position, Vector3 eulerAngles, Vector3 scale, IReadOnlyList<PrefabComponent> components, IReadOnlyList<PrefabNode> children)
    {
        Name = name;
        Active = active;
        Position = position;
        EulerAngles = eulerAngles;
        Scale = scale;
        Components = components;
        Children = children;
    }

    /// <summary>The node's name.</summary>
    public string Name { get; }

    /// <summary>Whether the node starts active.</summary>
    public bool Active { get; }

    /// <summary>The node's local position.</summary>
    public Vector3 Position { get; }

    /// <summary>The node's local rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles { get; }

    /// <summary>The node's local scale.</summary>
    public Vector3 Scale { get; }

    /// <summary>The components to add to the node, in order.</summary>
    public IReadOnlyList<PrefabComponent> Components { get; }

    /// <summary>The child nodes, in sibling order.</summary>
    public IReadOnlyList<PrefabNode> Children { get; }

    internal Node Build(Node? parent)
    {
        var node = new Node(Name, parent);
        // Inactive while it is built, so enable hooks see components with their properties set.
        node.SetActive(false);
        node.LocalPosition = Position;
        node.LocalEulerAngles = EulerAngles;
        node.LocalScale = Scale;
        var placed = new List<Component>();
        foreach (var description in Components) placed.Add(description.AddTo(node, placed));
        foreach (var child in Children) child.Build(node);
        node.SetActive(Active);
        return node;
    }
}
