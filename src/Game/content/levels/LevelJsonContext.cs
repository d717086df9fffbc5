using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tabrel.Content.Levels;

/// <summary>Compile-time reader of level files, so native builds read them exactly as the others do.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A misspelt member would otherwise be dropped without a word.
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    // A member given twice leaves the author's intent open; the last one would win without a word.
    AllowDuplicateProperties = false,
    Converters = new[] { typeof(Vector3JsonConverter), typeof(Vector2JsonConverter) })]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
