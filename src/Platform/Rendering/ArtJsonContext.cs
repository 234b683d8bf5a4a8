using System.Text.Json.Serialization;

namespace Brakmoor.Platform.Rendering;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SpriteRecipeFile))]
internal sealed partial class ArtJsonContext : JsonSerializerContext;
