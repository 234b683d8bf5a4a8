using System.Text.Json.Serialization;

namespace Brakmoor.Shell;

/// <summary>The records of the shell's content files (the ad configuration), for readers generated at build (<see cref="ShellJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(MaxAdsConfig))]
internal sealed partial class ShellJsonContext : JsonSerializerContext;
