using System.Text.Json;
using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Meta;

/// <summary>How the meta progression's content files (the village) and its saved records are read: through readers generated at build.</summary>
public static class MetaJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(MetaJsonContext.Default);

    internal static readonly JsonSerializerOptions Save = SaveJson.Through(MetaJsonContext.Default);
}
