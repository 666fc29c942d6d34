/*
 * Turns a deserialized LevelFile into a LevelDefinition, or throws a LevelFileException for the
 * first value that breaks a rule. Level is the way in: it checks the plain values, then the path,
 * then the road, in that order because the designed groups on the road are measured against the
 * shortest length the path can give. Each helper takes the raw value and its dotted field name,
 * and hands back the checked value or throws with that name. Names are looked up in the
 * vocabulary, and numbers must lie in ranges that include both ends.
 */
using System.Globalization;
using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Content.Levels;

/// <summary>
/// The game's own checks of a level file whose shape the serializer has accepted: template names
/// against the vocabulary, ranges, the rules of the path, and that the designed groups fit on the
/// road. Fills in the defaults of members left out.
/// </summary>
internal sealed class LevelChecks(string sourcePath, LevelVocabulary vocabulary)
{
    public LevelDefinition Level(LevelFile file, string id, RoadStyle style)
    {
        // The serializer makes sure the member is there, but an empty or blank text still gets
        // this far.
        if (string.IsNullOrWhiteSpace(file.Name))
        {
            throw Fail("name", "must not be empty");
        }

        var pass = Number(file.PassFraction, "passFraction", 0f, 1f);
        var cart = Name(file.Cart, "cart", vocabulary.Carts, "cart");
        var cargo = new CargoDefinition(
            Name(file.Cargo.Template, "cargo.template", vocabulary.Cargo, "cargo template"),
            Integer(file.Cargo.Count, "cargo.count", 1, LevelFileReader.MaxCargo));
        // Road needs the finished path, so this must come first. It also means a fault in the path
        // is reported before one in the road.
        var path = Path(file.Path, "path");
        var road = Road(file.Road, "road", path);
        return new LevelDefinition(id, sourcePath, file.Name, pass, cart, cargo, style, path, road);
    }

    private PathDefinition Path(PathFile file, string at)
    {
        // The two null tests are equal both when neither member is given and when both are, so one
        // comparison refuses the two cases.
        if ((file.Waypoints is null) == (file.Generate is null))
        {
            throw Fail(at, "must have exactly one of 'waypoints' and 'generate'");
        }

        return file.Waypoints is { } w
            ? new PathDefinition(Waypoints(w, Join(at, "waypoints")), null)
            : new PathDefinition(null, Generator(file.Generate!, Join(at, "generate")));
    }

    /// <summary>
    /// Keeps two rules that ShortestEntries rests on: there is at least one point to read, and x
    /// grows strictly from 0, so the last point's x is how far the road runs.
    /// </summary>
    private List<Vector2> Waypoints(List<float[]?> file, string at)
    {
        var points = new List<Vector2>(file.Count);
        for (var i = 0; i < file.Count; i++)
        {
            var here = $"{at}[{i}]";
            // Refuses a null entry as well as a list of the wrong length; the message tells the
            // two apart.
            if (file[i] is not { Length: 2 } p)
            {
                throw Fail(here, $"must be a point [x, y] (found {(file[i] is { } q ? $"a list of {q.Length}" : "null")})");
            }

            var x = Number(p[0], here + "[0]", -LevelFileReader.MaxRoadLength, LevelFileReader.MaxRoadLength);
            var y = Number(p[1], here + "[1]", -LevelFileReader.MaxHeight, LevelFileReader.MaxHeight);
            if (i == 0 && (x != 0f || y != 0f))
            {
                throw Fail(here, "must be [0, 0]: the road starts where the start deck ends");
            }

            // Every earlier point was added or the method threw, so the last one in the list is
            // the direct predecessor. An equal x is refused too.
            if (i > 0 && x <= points[^1].X)
            {
                throw Fail(here, $"must lie further along x than the point before it ({F(x)} is not beyond {F(points[^1].X)}): the road runs along +x");
            }

            points.Add(new Vector2(x, y));
        }

        // Catches an empty list, which skips the loop, and a lone [0, 0], which passes every check
        // inside it.
        if (points.Count < 2)
        {
            throw Fail(at, $"needs at least 2 points (found {points.Count})");
        }

        return points;
    }

    private GeneratorDefinition Generator(GeneratorFile g, string at)
    {
        // The lower bound stops one short of the longest road, so a valid distanceMax above it
        // always exists. The maximum is exclusive, so equal values would leave nothing to draw;
        // the point counts below follow the same pattern.
        var dMin = Integer(g.DistanceMin, Join(at, "distanceMin"), 10, (int)LevelFileReader.MaxRoadLength - 1);
        var dMax = Integer(g.DistanceMax, Join(at, "distanceMax"), 11, (int)LevelFileReader.MaxRoadLength);
        if (dMax <= dMin)
        {
            throw Fail(Join(at, "distanceMax"), $"must be greater than distanceMin ({dMin}); the drawn length is below it");
        }

        var cMin = Integer(g.CountPointMin, Join(at, "countPointMin"), LevelFileReader.MinGeneratedPoints, 200);
        var cMax = Integer(g.CountPointMax, Join(at, "countPointMax"), LevelFileReader.MinGeneratedPoints + 1, 201);
        if (cMax <= cMin)
        {
            throw Fail(Join(at, "countPointMax"), $"must be greater than countPointMin ({cMin}); the drawn count is below it");
        }

        var hMin = Number(g.MinHeight, Join(at, "minHeight"), -LevelFileReader.MaxHeight, LevelFileReader.MaxHeight);
        var hMax = Number(g.MaxHeight, Join(at, "maxHeight"), -LevelFileReader.MaxHeight, LevelFileReader.MaxHeight);
        // Unlike the distances and counts, equal heights are accepted.
        if (hMax < hMin)
        {
            throw Fail(Join(at, "maxHeight"), $"must be at least minHeight ({F(hMin)})");
        }

        return new GeneratorDefinition(dMin, dMax, cMin, cMax, hMin, hMax);
    }

    /// <summary>
    /// Absent lists and names stay null, while absent percentages get their default even when the
    /// list they belong to is absent.
    /// </summary>
    private RoadDefinition Road(RoadFile r, string at, PathDefinition path)
    {
        var tile = Tile(r.Tile, Join(at, "tile"));
        var obstacles = r.Obstacles is { } ob ? Tiles(ob, Join(at, "obstacles")) : null;
        var percentObstacle = r.PercentObstacle is { } po ? Number(po, Join(at, "percentObstacle"), 0f, 100f) : LevelFileReader.DefaultPercent;
        var bonus = r.Bonus is { } bo ? Tiles(bo, Join(at, "bonus")) : null;
        var percentBonus = r.PercentBonus is { } pb ? Number(pb, Join(at, "percentBonus"), 0f, 100f) : LevelFileReader.DefaultPercent;
        // Read before the groups because a start cap adds one entry to the room they are measured
        // against.
        var startCap = Optional(r.StartCap, Join(at, "startCap"), vocabulary.Tiles, "tile");
        var groups = r.FixedGroups is { } fg ? FixedGroups(fg, Join(at, "fixedGroups"), tile, path, startCap is not null) : null;
        var finish = r.Finish is { } fi ? Finish(fi, Join(at, "finish")) : new FinishDefinition(-1, TileNames.Finish, TileNames.Finish);
        var endCap = Optional(r.EndCap, Join(at, "endCap"), vocabulary.Tiles, "tile");
        var decoration = Optional(r.Decoration, Join(at, "decoration"), vocabulary.Decorations, "decoration");
        var decorationV2 = Optional(r.DecorationV2, Join(at, "decorationV2"), vocabulary.Decorations, "decoration");
        return new RoadDefinition(tile, obstacles, percentObstacle, bonus, percentBonus, groups, finish, startCap, endCap, decoration, decorationV2);
    }

    /// <summary>
    /// Offsets are relative to the end of the previous group, so a running total gives each group's
    /// end. With offset 3 and one piece of 2 tiles, countRepeat 2 and stepRepeat 1, the group
    /// covers (2 + 1) * 2 = 6 entries and a first group ends at 9.
    /// </summary>
    private List<FixedGroupDefinition> FixedGroups(List<FixedGroupFile?> file, string at, string plainTile, PathDefinition path, bool startCap)
    {
        var entries = ShortestEntries(path, startCap, vocabulary.SlotLength);
        var groups = new List<FixedGroupDefinition>(file.Count);
        var end = 0;
        for (var i = 0; i < file.Count; i++)
        {
            var here = $"{at}[{i}]";
            if (file[i] is not { } g)
            {
                throw Fail(here, "must be an object (found null)");
            }

            var offset = Integer(g.Offset, Join(here, "offset"), 0, 10_000);
            var piecesAt = Join(here, "pieces");
            if (g.Pieces.Count == 0)
            {
                throw Fail(piecesAt, "must be a non-empty list of pieces, each a list of tiles (found a list of 0)");
            }

            var pieces = new List<IReadOnlyList<string>>(g.Pieces.Count);
            for (var j = 0; j < g.Pieces.Count; j++)
            {
                var tiles = g.Pieces[j] is { } p ? Tiles(p, $"{piecesAt}[{j}]") : throw Fail($"{piecesAt}[{j}]", "must be a list of tile names (found null)");
                if (tiles.Count == 0)
                {
                    throw Fail($"{piecesAt}[{j}]", "must name at least one tile");
                }

                pieces.Add(tiles);
            }

            // Left out, these two lay each piece once with no filler after it. A countRepeat of 0
            // is allowed and makes the group cover no entries, so only its offset counts.
            var countRepeat = g.CountRepeat is { } cr ? Integer(cr, Join(here, "countRepeat"), 0, 100) : 1;
            var stepRepeat = g.StepRepeat is { } sr ? Integer(sr, Join(here, "stepRepeat"), 0, 100) : 0;
            var filler = g.Filler is { } fl ? Tile(fl, Join(here, "filler")) : plainTile;
            var group = new FixedGroupDefinition(offset, pieces, countRepeat, stepRepeat, filler);
            end += offset + group.ExpandedLength;
            // Ending exactly at the last entry is accepted. Testing in each round names the first
            // group that does not fit, not just the list.
            if (end > entries)
            {
                throw Fail(here, $"runs past the end of the road: it ends at entry {end}, but the shortest road this path lays has {entries} entries");
            }

            groups.Add(group);
        }

        return groups;
    }

    /// <summary>
    /// Entries on the shortest road the path can give, before the finish and the end cap: one per
    /// slot, and the start cap in front of entry 0. A road is at least as long as it runs along x (a
    /// generated one as its shortest draw), and a slot is laid while a whole tile still fits.
    /// </summary>
    internal static int ShortestEntries(PathDefinition path, bool startCap, float slotLength)
    {
        // A distanceMin of 100 with countPointMin 5 gives 100 * 4 / 5 = 80. The cast comes first
        // so that the division is not a whole-number one. The other branch needs waypoints that
        // are present and not empty, which Path and Waypoints ensure.
        var along = path.Generate is { } g
            ? (float)g.DistanceMin * (g.CountPointMin - 1) / g.CountPointMin
            : path.Waypoints![^1].X;
        // With 80 along x and a slot length of 4, this is 20 - 1 = 19 entries, or 20 with a start
        // cap. Under one slot the subtraction would give -1, which is raised to 0 before the cap
        // is added.
        return Math.Max(0, (int)MathF.Floor(along / slotLength) - 1) + (startCap ? 1 : 0);
    }

    /// <summary>
    /// A tileV2 left out follows the tile the file names, and falls back to the standard finish
    /// only when that is left out too.
    /// </summary>
    private FinishDefinition Finish(FinishFile f, string at)
    {
        var before = f.Before is { } b ? Integer(b, Join(at, "before"), -10_000, -1) : -1;
        var tile = f.Tile is { } t ? Tile(t, Join(at, "tile")) : TileNames.Finish;
        var tileV2 = f.TileV2 is { } t2 ? Tile(t2, Join(at, "tileV2")) : tile;
        return new FinishDefinition(before, tile, tileV2);
    }

    private string? Optional(string? name, string at, IReadOnlySet<string> known, string kind) =>
        name is null ? null : Name(name, at, known, kind);

    /// <summary>
    /// An empty list comes back empty without complaint, so a caller that needs at least one tile
    /// must check the count itself, as FixedGroups does for its pieces.
    /// </summary>
    private List<string> Tiles(List<string?> names, string at)
    {
        var list = new List<string>(names.Count);
        for (var i = 0; i < names.Count; i++)
        {
            list.Add(Tile(names[i], $"{at}[{i}]"));
        }

        return list;
    }

    private string Tile(string? name, string at) => Name(name, at, vocabulary.Tiles, "tile");

    /// <summary>
    /// Null is tested first because entries of a tile list can be null. The kind only words the
    /// message; the set passed in decides what is accepted.
    /// </summary>
    private string Name(string? name, string at, IReadOnlySet<string> known, string kind)
    {
        if (name is null)
        {
            throw Fail(at, "must be a text (found null)");
        }

        if (!known.Contains(name))
        {
            throw Fail(at, $"names no {kind} (\"{Echo.Cut(name)}\"); known: {string.Join(", ", known)}");
        }

        return name;
    }

    private float Number(float f, string at, float min, float max)
    {
        // Written as a negated "inside" test so that NaN is refused: every comparison with NaN is
        // false, and a test for "below min or above max" would let it through.
        if (!(f >= min && f <= max))
        {
            throw Fail(at, $"must be from {F(min)} to {F(max)} (found {F(f)})");
        }

        return f;
    }

    private int Integer(int i, string at, int min, int max)
    {
        if (i < min || i > max)
        {
            throw Fail(at, $"must be from {min} to {max} (found {i})");
        }

        return i;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the flow ends there, also inside a conditional expression.
    /// </summary>
    private LevelFileException Fail(string field, string problem) => new(sourcePath, field, problem);

    private static string Join(string at, string field) => at + "." + field;

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, as in the JSON the
    /// designer edits; 12.5 prints as "12.5" and 60 as "60".
    /// </summary>
    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
