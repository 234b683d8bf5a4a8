using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Platform.Animation;

/// <summary>How animation content files (clips, controllers, skeletons) are read: through readers generated at build.</summary>
public static class AnimationJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(AnimationJsonContext.Default);
}
