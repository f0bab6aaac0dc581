using System.Text.Json.Serialization;
using TargetRush.Play.Messages;

namespace GameServer.SampleGame;

/// <summary>The sample game's messages as JSON, their readers and writers generated at build time: public fields, as the game writes them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(HitRequest))]
[JsonSerializable(typeof(HitResult))]
[JsonSerializable(typeof(RoundStart))]
internal sealed partial class SampleGameJson : JsonSerializerContext;
