using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cartload.Content.Levels;

/// <summary>
/// The generated reader of level files: case-sensitive member names, no duplicates, nulls only
/// where a member may be left out, comments and trailing commas allowed for hand-edited files.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    MaxDepth = LevelFileReader.MaxDepth)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelFileContext : JsonSerializerContext;
