using System.Text.Json.Serialization;

namespace Cartload.Content.Levels;

// The shape of a level file exactly as designers write it (level.schema.json says the same for
// editors). The serializer refuses unknown and missing members; LevelFileReader checks names and
// ranges and fills in the defaults.

/// <summary>A whole level file.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record LevelFile
{
    public required string Name { get; init; }

    public required float PassFraction { get; init; }

    public required string Cart { get; init; }

    public required CargoFile Cargo { get; init; }

    public required PathFile Path { get; init; }

    public required RoadFile Road { get; init; }

    /// <summary>Where an editor finds the schema; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record CargoFile
{
    public required string Template { get; init; }

    public required int Count { get; init; }
}

/// <summary>Exactly one of the two is given.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record PathFile
{
    public List<float[]?>? Waypoints { get; init; }

    public GeneratorFile? Generate { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record GeneratorFile
{
    public required int DistanceMin { get; init; }

    public required int DistanceMax { get; init; }

    public required int CountPointMin { get; init; }

    public required int CountPointMax { get; init; }

    public required float MinHeight { get; init; }

    public required float MaxHeight { get; init; }
}

// Optional members are nullable: an absent one gets its default in the reader (an initializer here
// would be lost by the generated deserializer).
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record RoadFile
{
    public required string Tile { get; init; }

    public List<string?>? Obstacles { get; init; }

    public float? PercentObstacle { get; init; }

    public List<string?>? Bonus { get; init; }

    public float? PercentBonus { get; init; }

    public List<FixedGroupFile?>? FixedGroups { get; init; }

    public FinishFile? Finish { get; init; }

    public string? StartCap { get; init; }

    public string? EndCap { get; init; }

    public string? Decoration { get; init; }

    public string? DecorationV2 { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record FixedGroupFile
{
    public required int Offset { get; init; }

    public required List<List<string?>?> Pieces { get; init; }

    public int? CountRepeat { get; init; }

    public int? StepRepeat { get; init; }

    public string? Filler { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record FinishFile
{
    public int? Before { get; init; }

    public string? Tile { get; init; }

    public string? TileV2 { get; init; }
}
