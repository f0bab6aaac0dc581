using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zandrel.Launch.Manifest;

/// <summary>
/// Reads the manifest's file count, which nothing reads: a number or a numeric text gives its value,
/// any other value keeps 0 instead of making the manifest bad.
/// </summary>
internal sealed class UnreadCountConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return reader.TryGetInt32(out var number) ? number : 0;
            case JsonTokenType.String:
                return int.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var text) ? text : 0;
            default:
                reader.Skip();
                return 0;
        }
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
