using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Boot;

/// <summary>
/// How the game reads its content files: through readers generated at build for every record they
/// hold, so start-up reads them without looking the records over by reflection first.
/// </summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(ContentJsonContext.Default);
}
