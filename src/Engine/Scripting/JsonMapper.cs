using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Scripting;

/// <summary>
/// The script-side JSON mapper: public fields and properties of objects to compact JSON text and
/// back. Script classes are mapped with options of their own runtime, so the mapper's caches go
/// with a dropped runtime; host types share one set of options.
/// </summary>
public static class JsonMapper
{
    private static readonly ConditionalWeakTable<ScriptRuntime, JsonSerializerOptions> RuntimeOptions = [];
    private static readonly JsonSerializerOptions HostOptions = NewOptions();

    /// <summary>Lets the mapper create and fill objects of the runtime's script classes.</summary>
    public static void RegisterRuntime(ScriptRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RuntimeOptions.AddOrUpdate(runtime, NewOptions());
    }

    /// <summary>The value as JSON text ("null" for null).</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), OptionsFor(value.GetType()));

    /// <summary>An object of <typeparamref name="T"/> read from JSON text.</summary>
    public static T? ToObject<T>(string json) => (T?)ToObject(json, typeof(T));

    /// <summary>An object of the given type read from JSON text.</summary>
    public static object? ToObject(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, OptionsFor(type));
    }

    private static JsonSerializerOptions OptionsFor(Type type)
    {
        var runtime = ScriptRuntime.Owning(type);
        if (runtime is null) return HostOptions;
        return RuntimeOptions.TryGetValue(runtime, out var options)
            ? options
            : throw new InvalidOperationException($"The script runtime of {type} has not been registered with the JSON mapper.");
    }

    // A resolver of its own per options instance keeps their metadata caches apart.
    private static JsonSerializerOptions NewOptions() => new() { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
}
