using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Shell;

/// <summary>How the shell's content files (the ad configuration) are read: through readers generated at build, so start-up reads them without looking the records over by reflection.</summary>
public static class ShellJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(ShellJsonContext.Default);
}
