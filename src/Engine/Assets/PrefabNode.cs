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

    public string Name { get; }

    public bool Active { get; }

    public Vector3 Position { get; }

    public Vector3 EulerAngles { get; }

    public Vector3 Scale { get; }

    public IReadOnlyList<PrefabComponent> Components { get; }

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
