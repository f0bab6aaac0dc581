using System.Text.Json;

namespace GameServer.Tests;

/// <summary>The sample game's messages as the wire carries them: JSON objects of their public fields.</summary>
internal static class Wire
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static T Read<T>(string body) => JsonSerializer.Deserialize<T>(body, Json)!;

    public static string Text(object message) => JsonSerializer.Serialize(message, message.GetType(), Json);
}
