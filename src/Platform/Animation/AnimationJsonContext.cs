using System.Text.Json.Serialization;

namespace Brakmoor.Platform.Animation;

/// <summary>The records of an animation content file, for readers generated at build (<see cref="AnimationJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnimationContent))]
internal sealed partial class AnimationJsonContext : JsonSerializerContext;
