using System.Collections;
using System.Reflection;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>A component of a prefab node: its type and the values of the members the prefab sets.</summary>
public sealed class PrefabComponent
{
    private readonly IReadOnlyList<(MemberInfo Member, object? Value)> values;

    internal PrefabComponent(Type type, IReadOnlyList<(MemberInfo Member, object? Value)> values)
    {
        Type = type;
        this.values = values;
    }

    /// <summary>The component type.</summary>
    public Type Type { get; }

    /// <summary>The names of the members the prefab sets, in order.</summary>
    public IEnumerable<string> MemberNames => values.Select(v => v.Member.Name);

    /// <summary>
    /// Adds the component to <paramref name="node"/>, or takes one of exactly its type that
    /// another component added by itself (a graphic adds its layout), and sets the members.
    /// </summary>
    internal Component AddTo(Node node, IReadOnlyList<Component> placed)
    {
        var component = node.Components.FirstOrDefault(c => c.GetType() == Type && !placed.Contains(c)) ?? node.AddComponent(Type);
        foreach (var (member, value) in values)
        {
            var copy = Copy(value);
            if (member is PropertyInfo property) property.SetValue(component, copy);
            else ((FieldInfo)member).SetValue(component, copy);
        }
        return component;
    }

    // Every instance gets lists and arrays of its own; the assets in them are shared.
    private static object? Copy(object? value) => value switch
    {
        Array array => array.Clone(),
        IList list => Activator.CreateInstance(list.GetType(), list),
        _ => value,
    };
}
