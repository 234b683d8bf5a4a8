using System.Text.Json.Serialization;
using Brakmoor.Platform.Animation;

namespace Brakmoor.Boot;

/// <summary>The records of the content files Boot reads itself (the rigs' animation), for readers generated at build (<see cref="ContentJson"/>).</summary>
/// <remarks>Each subsystem reads its own files through a context of its own (<c>CoreJson</c>, <c>BattleJson</c>, <c>RunJson</c>).</remarks>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnimationContent))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
