using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// Reads a prefab member's value for the member's type: texts, booleans, numbers, enum names,
/// colours ("#RRGGBBAA" or [r, g, b, a]), vectors and rectangles as arrays, assets of the same
/// bundle by asset path, and arrays and lists of these; null for members that can hold it.
/// </summary>
internal static class PrefabValues
{
    public static object? Read(Type type, JsonElement value, string where, Func<string, Type, object?> reference)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw new InvalidDataException($"{where} cannot be null.");
            return null;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return AssetJson.String(value, where);
        if (type == typeof(bool)) return AssetJson.Bool(value, where);
        if (type == typeof(float)) return AssetJson.Float(value, where);
        if (type == typeof(double)) return value.ValueKind == JsonValueKind.Number ? value.GetDouble() : throw new InvalidDataException($"{where} must be a number.");
        if (type == typeof(int)) return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw new InvalidDataException($"{where} must be a whole number.");
        if (type == typeof(long)) return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? l : throw new InvalidDataException($"{where} must be a whole number.");
        if (type.IsEnum) return AssetJson.EnumOf(type, value, where);
        if (type == typeof(Color)) return AssetJson.Color(value, where);
        if (type == typeof(Color32)) return (Color32)AssetJson.Color(value, where);
        if (type == typeof(Vector2)) return AssetJson.Vector2(value, where);
        if (type == typeof(Vector3)) return AssetJson.Vector3(value, where);
        if (type == typeof(Vector4)) return AssetJson.Vector4(value, where);
        if (type == typeof(Rect))
        {
            var r = AssetJson.Floats(value, where, 4, 4);
            return new Rect(r[0], r[1], r[2], r[3]);
        }
        if (IsAsset(type))
        {
            var path = AssetJson.String(value, where);
            return reference(path, type) ?? throw new InvalidDataException($"{where}: the bundle holds no {type.Name} \"{path}\".");
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var items = AssetJson.Array(value, where).Select(x => Read(element, x.Item, x.Where, reference)).ToArray();
            var array = Array.CreateInstance(element, items.Length);
            for (var k = 0; k < items.Length; k++) array.SetValue(items[k], k);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var (item, at) in AssetJson.Array(value, where)) list.Add(Read(type.GetGenericArguments()[0], item, at, reference));
            return list;
        }
        throw new InvalidDataException($"{where}: members of type {type.FullName} cannot be set from a prefab.");
    }

    // Texture, Texture2D, Sprite, Material, clips, mixers, text assets and prefabs: the kinds a bundle holds and their bases.
    private static bool IsAsset(Type type) =>
        type != typeof(object) && (typeof(Texture).IsAssignableFrom(type) || AssetFormats.AllKinds.Any(type.IsAssignableFrom));
}
