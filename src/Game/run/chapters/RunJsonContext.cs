using System.Text.Json.Serialization;

namespace Brakmoor.Run;

/// <summary>The records of the chapter content files, for readers generated at build (<see cref="RunJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ChapterContentLoader.ChaptersDocument))]
[JsonSerializable(typeof(ChapterContentLoader.GraphsDocument))]
[JsonSerializable(typeof(ChapterContentLoader.EventsDocument))]
internal sealed partial class RunJsonContext : JsonSerializerContext;
