/*
 * Gives the asset format readers checked access to JSON. A reader calls Parse, passes the root
 * through Object, picks members with Optional or Required, and converts them with the typed
 * methods. Each conversion takes a "where" path and puts it in the InvalidDataException it throws,
 * and the array methods extend that path with an index, such as keys[2]. Elements read from a
 * document are usable only until it is disposed, so callers convert them before that.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>Reading the JSON formats of assets: typed values with errors that say where they are.</summary>
internal static class AssetJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The caller owns the returned document and must dispose it. Malformed JSON throws a
    /// JsonException here, not an InvalidDataException.
    /// </summary>
    public static JsonDocument Parse(byte[] data) => JsonDocument.Parse(data, Options);

    public static JsonElement Object(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} must be a JSON object.");
        return element;
    }

    /// <summary>
    /// An explicit null counts as absent, so {"loop": null} reads like {}. The owner must already
    /// be known to be an object, because TryGetProperty throws InvalidOperationException on other
    /// kinds.
    /// </summary>
    public static JsonElement? Optional(JsonElement owner, string property) =>
        owner.TryGetProperty(property, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    public static JsonElement Required(JsonElement owner, string property, string where) =>
        Optional(owner, property) ?? throw new InvalidDataException($"{where}.{property} is missing.");

    public static string String(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw new InvalidDataException($"{where} must be a text.");

    /// <summary>
    /// The finite check matters because a number too large for a float, such as 1e39, can come back
    /// as infinity instead of failing.
    /// </summary>
    public static float Float(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw new InvalidDataException($"{where} must be a number.");

    public static bool Bool(JsonElement element, string where) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"{where} must be true or false."),
    };

    public static TEnum Enum<TEnum>(JsonElement element, string where) where TEnum : struct, System.Enum =>
        (TEnum)EnumOf(typeof(TEnum), element, where);

    public static object EnumOf(Type type, JsonElement element, string where)
    {
        var text = String(element, where);
        // Names are matched first, with exact case, because Enum.Parse alone would also accept
        // numeric text such as "1" or a comma-separated list.
        if (System.Enum.GetNames(type).Contains(text, StringComparer.Ordinal)) return System.Enum.Parse(type, text);
        throw new InvalidDataException($"{where} must be one of {string.Join(", ", System.Enum.GetNames(type))}, not \"{text}\".");
    }

    /// <summary>A colour as "#RRGGBB" / "#RRGGBBAA" or as [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static Color Color(JsonElement element, string where)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return Graphics.Color.TryParseHex(element.GetString()!, out var parsed) ? parsed : throw new InvalidDataException($"{where} must be a colour \"#RRGGBB\" or \"#RRGGBBAA\".");
        }
        var parts = Floats(element, where, 3, 4);
        // Three numbers leave alpha at 1, so [1, 0, 0] is opaque red. The components are not
        // checked against the 0 to 1 range.
        return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
    }

    public static Vector2 Vector2(JsonElement element, string where)
    {
        var parts = Floats(element, where, 2, 2);
        return new Vector2(parts[0], parts[1]);
    }

    public static Vector3 Vector3(JsonElement element, string where)
    {
        var parts = Floats(element, where, 3, 3);
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    public static Vector4 Vector4(JsonElement element, string where)
    {
        var parts = Floats(element, where, 4, 4);
        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }

    public static float[] Floats(JsonElement element, string where, int least, int most)
    {
        // A value that is not an array gets the count -1, which falls below "least" and so shares
        // the size error.
        var count = element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : -1;
        if (count < least || count > most)
        {
            var size = least == most ? $"{least}" : $"{least} to {most}";
            throw new InvalidDataException($"{where} must be an array of {size} numbers.");
        }
        return element.EnumerateArray().Select((item, i) => Float(item, $"{where}[{i}]")).ToArray();
    }

    public static IEnumerable<(JsonElement Item, string Where)> Array(JsonElement element, string where)
    {
        // This method is not an iterator, so the kind check runs at the call; only the pairing of
        // items with their paths is deferred to enumeration.
        if (element.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where} must be an array.");
        return element.EnumerateArray().Select((item, i) => (item, $"{where}[{i}]"));
    }
}
