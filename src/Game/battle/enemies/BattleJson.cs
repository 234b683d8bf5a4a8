using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Battle;

/// <summary>How the enemy content files are read: through readers generated at build, so start-up reads them without looking the records over by reflection.</summary>
public static class BattleJson
{
    public static readonly JsonSerializerOptions Options = Json.Through(BattleJsonContext.Default);
}
