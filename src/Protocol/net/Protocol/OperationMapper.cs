using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ZANDREL.Remote.Protocol;

/// <summary>
/// The host JSON mapper for operation objects: public fields only, in declaration order,
/// compact, enumerations as integers. Properties such as <see cref="Operation.OP"/> never travel.
/// </summary>
internal static class OperationMapper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepPublicFieldsOnly } },
    };

    public static string Write(Operation operation) => JsonSerializer.Serialize(operation, operation.GetType(), Options);

    /// <summary>Reads a new <typeparamref name="T"/> from object text; null when the text is not such an object.</summary>
    public static T? Read<T>(string text) where T : Operation
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void KeepPublicFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
        }
    }
}
