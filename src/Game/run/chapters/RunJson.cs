using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>How the chapter content files are read: through readers generated at build, so start-up reads them without looking the records over by reflection.</summary>
public static class RunJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(RunJsonContext.Default);
}
