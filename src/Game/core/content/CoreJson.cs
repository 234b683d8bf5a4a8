using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>How the core's content files (items, the player, the ad configuration) are read: through readers generated at build, so start-up reads them without looking the records over by reflection.</summary>
public static class CoreJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(CoreJsonContext.Default);
}
