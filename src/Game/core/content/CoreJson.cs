using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>How the item and player content files are read: through readers generated at build, so start-up reads them without looking the records over by reflection.</summary>
public static class CoreJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(CoreJsonContext.Default);
}
