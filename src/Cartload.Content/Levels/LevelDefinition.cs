namespace Cartload.Content.Levels;

/// <summary>
/// One level as its file describes it, checked and complete (defaults filled in). Nothing here is
/// a scene object: <see cref="LevelTemplateBuilder"/> turns it into the level template.
/// </summary>
/// <param name="Id">Catalogue-relative name without extension, such as "style0/level03"; unique, and the base of the pickups' saved flags.</param>
/// <param name="SourcePath">The file as messages name it, such as "levels/style0/level03.json".</param>
/// <param name="Name">What a designer calls the level.</param>
/// <param name="PassFraction">Share of the created cargo that must still be on the cart at the finish, in [0, 1].</param>
/// <param name="Cart">Name of the cart template.</param>
/// <param name="Cargo">Cargo template and piece count.</param>
/// <param name="RoadStyle">The look of the tiles.</param>
/// <param name="Path">Designed waypoints or generator settings.</param>
/// <param name="Road">Tiles, obstacle rows and groups, finish and caps.</param>
public sealed record LevelDefinition(
    string Id,
    string SourcePath,
    string Name,
    float PassFraction,
    string Cart,
    CargoDefinition Cargo,
    RoadStyle RoadStyle,
    PathDefinition Path,
    RoadDefinition Road);

/// <summary>The cargo of a level: which template and how many pieces its spawner drops.</summary>
public sealed record CargoDefinition(string Template, int Count);

/// <summary>
/// The road's path: either designed waypoints in the x-y plane (the road runs along +x, climbing
/// and falling in y) or the settings of the random path generator.
/// </summary>
public sealed record PathDefinition(IReadOnlyList<System.Numerics.Vector2>? Waypoints, GeneratorDefinition? Generate)
{
    public bool IsGenerated => Generate is not null;
}

/// <summary>Settings of the random path generator; the drawn length and count fall in [min, max).</summary>
public sealed record GeneratorDefinition(int DistanceMin, int DistanceMax, int CountPointMin, int CountPointMax, float MinHeight, float MaxHeight);

/// <summary>
/// What the road builder lays. A list left out of the file stays absent (null): no obstacle list
/// means no random obstacle row (a second row of plain tiles would only double the road). Without
/// fixed groups the first row is plain, unless the file names bonus tiles: then the first row is the
/// combined row of plain, obstacle and bonus tiles.
/// </summary>
public sealed record RoadDefinition(
    string Tile,
    IReadOnlyList<string>? Obstacles,
    float PercentObstacle,
    IReadOnlyList<string>? Bonus,
    float PercentBonus,
    IReadOnlyList<FixedGroupDefinition>? FixedGroups,
    FinishDefinition Finish,
    string? StartCap,
    string? EndCap,
    string? Decoration,
    string? DecorationV2);

/// <summary>
/// One designed obstacle group: each piece laid <see cref="CountRepeat"/> times, each time followed
/// by <see cref="StepRepeat"/> filler tiles, starting <see cref="Offset"/> entries after the previous group.
/// </summary>
public sealed record FixedGroupDefinition(int Offset, IReadOnlyList<IReadOnlyList<string>> Pieces, int CountRepeat, int StepRepeat, string Filler)
{
    /// <summary>Entries the expanded group covers.</summary>
    public int ExpandedLength => CountRepeat <= 0 ? 0 : Pieces.Sum(p => (p.Count + StepRepeat) * CountRepeat);
}

/// <summary>The finish: which entry it replaces (counted back from the end, -1 the last) and its tiles.</summary>
public sealed record FinishDefinition(int Before, string Tile, string TileV2);
