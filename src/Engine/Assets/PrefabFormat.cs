/*
 * Turns the JSON bytes of a prefab into a tree of PrefabNode descriptions without creating any
 * live node. Read starts Node at the root, and Node calls itself for each child and Component for
 * each component. Component resolves the type and its members by reflection, then has PrefabValues
 * read each value for the member's type. The "reference" callback is handed down unchanged to that
 * step, where it can load other assets by path and type.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// Prefab files (.prefab): a node as <c>{"name": "Panel", "active": true, "position": [0, 0, 0],
/// "rotation": [0, 0, 0], "scale": [1, 1, 1], "components": [{"type": "Engine.UI.Widgets.Image",
/// "properties": {"Color": "#FF0000"}}], "children": [ ...nodes ]}</c>; every key but "type" is
/// optional. Component types are full type names of loaded assemblies; properties are their public
/// settable members, with values read for the member's type (see <see cref="PrefabValues"/>).
/// </summary>
internal static class PrefabFormat
{
    public static Prefab Read(string name, byte[] data, Func<string, Type, object?> reference)
    {
        using var document = AssetJson.Parse(data);
        // The root falls back to the asset's name, whereas an unnamed child is called "Node".
        return new Prefab(name, Node(document.RootElement, "prefab", name, reference));
    }

    /// <summary>
    /// Recursion is bounded by the parser's default depth limit of 64, as each generation of
    /// children takes two levels, an array and an object.
    /// </summary>
    private static PrefabNode Node(JsonElement element, string where, string defaultName, Func<string, Type, object?> reference)
    {
        AssetJson.Object(element, where);
        var name = AssetJson.Optional(element, "name") is { } n ? AssetJson.String(n, where + ".name") : defaultName;
        // True when the key is absent or null; otherwise the value read decides.
        var active = AssetJson.Optional(element, "active") is not { } a || AssetJson.Bool(a, where + ".active");
        var position = AssetJson.Optional(element, "position") is { } p ? AssetJson.Vector3(p, where + ".position") : Vector3.Zero;
        var rotation = AssetJson.Optional(element, "rotation") is { } r ? AssetJson.Vector3(r, where + ".rotation") : Vector3.Zero;
        var scale = AssetJson.Optional(element, "scale") is { } s ? AssetJson.Vector3(s, where + ".scale") : Vector3.One;
        var components = new List<PrefabComponent>();
        if (AssetJson.Optional(element, "components") is { } list)
        {
            foreach (var (item, at) in AssetJson.Array(list, where + ".components")) components.Add(Component(item, at, reference));
        }
        var children = new List<PrefabNode>();
        if (AssetJson.Optional(element, "children") is { } kids)
        {
            foreach (var (item, at) in AssetJson.Array(kids, where + ".children")) children.Add(Node(item, at, "Node", reference));
        }
        return new PrefabNode(name, active, position, rotation, scale, components, children);
    }

    private static PrefabComponent Component(JsonElement element, string where, Func<string, Type, object?> reference)
    {
        AssetJson.Object(element, where);
        var typeName = AssetJson.String(AssetJson.Required(element, "type", where), where + ".type");
        var type = ComponentType(typeName) ?? throw new InvalidDataException($"{where}: no concrete component type named \"{typeName}\" is loaded.");
        var values = new List<(MemberInfo, object?)>();
        if (AssetJson.Optional(element, "properties") is { } properties)
        {
            // File order is kept, and it is the order in which PrefabComponent.AddTo later sets
            // the members. A null value is not skipped as absent but passed on to PrefabValues.
            foreach (var property in AssetJson.Object(properties, where + ".properties").EnumerateObject())
            {
                var at = $"{where}.properties.{property.Name}";
                var member = Member(type, property.Name) ?? throw new InvalidDataException($"{at}: {type.FullName} has no public settable member \"{property.Name}\".");
                var memberType = member is PropertyInfo info ? info.PropertyType : ((FieldInfo)member).FieldType;
                values.Add((member, PrefabValues.Read(memberType, property.Value, at, reference)));
            }
        }
        return new PrefabComponent(type, values);
    }

    private static Type? ComponentType(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            // An abstract type or one that is no Component does not end the search, so a later
            // assembly with the same full name can still match.
            if (type is { IsAbstract: false } && typeof(Component).IsAssignableFrom(type)) return type;
        }
        return null;
    }

    private static MemberInfo? Member(Type type, string name)
    {
        // Indexers and properties without a public setter fall through to the field lookup, which
        // in turn refuses readonly and const fields. Names are case-sensitive, and static members
        // are not found.
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { } property
            && property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true })
        {
            return property;
        }
        return type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } field ? field : null;
    }
}
