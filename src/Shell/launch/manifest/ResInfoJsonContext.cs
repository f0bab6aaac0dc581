using System.Text.Json.Serialization;

namespace Zandrel.Launch.Manifest;

/// <summary>
/// The manifest's JSON mapping made at build time: reading the first manifest of a launch then
/// builds no mapping by reflection, which cost more than the rest of a small archive's unpacking.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(LenientTextConverter), typeof(UnreadCountConverter)])]
[JsonSerializable(typeof(ResInfo))]
internal sealed partial class ResInfoJsonContext : JsonSerializerContext;
