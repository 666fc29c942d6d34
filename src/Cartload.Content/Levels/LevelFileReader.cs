using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Cartload.Content.Levels;

/// <summary>
/// Reads one level file and checks it completely: every field's type and range, every template
/// name against the vocabulary, and no field the game does not know (a misspelt field would
/// otherwise be ignored without a word). The first fault is refused with the file, the dotted
/// field and what is wrong.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Larger files are refused unread; a level is a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Most cargo pieces a level may drop; the physics budget is set for this many.</summary>
    public const int MaxCargo = 48;

    /// <summary>Longest road, world units along x.</summary>
    public const float MaxRoadLength = 1000f;

    /// <summary>Highest and lowest a designed waypoint may stand.</summary>
    public const float MaxHeight = 60f;

    public const int MinGeneratedPoints = 2;

    public const float DefaultPercent = 5f;

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Reads a level file from disk.</summary>
    /// <param name="fullPath">Where the file is.</param>
    /// <param name="sourcePath">The file as messages name it.</param>
    /// <param name="id">The level's catalogue-relative id.</param>
    public static LevelDefinition ReadFile(string fullPath, string sourcePath, string id, RoadStyle style, LevelVocabulary vocabulary)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(fullPath);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                throw new LevelFileException(sourcePath, null, $"is {info.Length} bytes; a level file may have at most {MaxFileBytes}");
            }

            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e)
        {
            throw new LevelFileException(sourcePath, null, $"cannot be read: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new LevelFileException(sourcePath, null, $"cannot be read: {e.Message}", e);
        }

        return Read(bytes, sourcePath, id, style, vocabulary);
    }

    /// <summary>Reads a level from its text (UTF-8 bytes).</summary>
    public static LevelDefinition Read(ReadOnlyMemory<byte> utf8, string sourcePath, string id, RoadStyle style, LevelVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        if (utf8.Length > MaxFileBytes)
        {
            throw new LevelFileException(sourcePath, null, $"is {utf8.Length} bytes; a level file may have at most {MaxFileBytes}");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : string.Empty;
            throw new LevelFileException(sourcePath, null, $"is not valid JSON{where}", e);
        }

        using (doc)
        {
            return new Reader(sourcePath, vocabulary).Level(doc.RootElement, id, style);
        }
    }

    public static LevelDefinition Read(string json, string sourcePath, string id, RoadStyle style, LevelVocabulary vocabulary) =>
        Read(System.Text.Encoding.UTF8.GetBytes(json ?? string.Empty), sourcePath, id, style, vocabulary);

    /// <summary>Walks the document; each method gets the element and its dotted field path.</summary>
    private sealed class Reader(string sourcePath, LevelVocabulary vocabulary)
    {
        public LevelDefinition Level(JsonElement root, string id, RoadStyle style)
        {
            var o = Object(root, null, ["name", "passFraction", "cart", "cargo", "path", "road"]);
            var name = RequiredText(o, "name", null);
            var pass = Number(Required(o, "passFraction", null), "passFraction", 0f, 1f);
            var cart = Name(Required(o, "cart", null), "cart", vocabulary.Carts, "cart");
            var cargo = Cargo(Required(o, "cargo", null), "cargo");
            var path = Path(Required(o, "path", null), "path");
            var road = Road(Required(o, "road", null), "road");
            return new LevelDefinition(id, sourcePath, name, pass, cart, cargo, style, path, road);
        }

        private CargoDefinition Cargo(JsonElement e, string at)
        {
            var o = Object(e, at, ["template", "count"]);
            var template = Name(Required(o, "template", at), Join(at, "template"), vocabulary.Cargo, "cargo template");
            var count = Integer(Required(o, "count", at), Join(at, "count"), 1, MaxCargo);
            return new CargoDefinition(template, count);
        }

        private PathDefinition Path(JsonElement e, string at)
        {
            var o = Object(e, at, ["waypoints", "generate"]);
            var hasWaypoints = o.TryGetValue("waypoints", out var w);
            var hasGenerate = o.TryGetValue("generate", out var g);
            if (hasWaypoints == hasGenerate)
            {
                throw Fail(at, "must have exactly one of 'waypoints' and 'generate'");
            }

            return hasWaypoints
                ? new PathDefinition(Waypoints(w, Join(at, "waypoints")), null)
                : new PathDefinition(null, Generator(g, Join(at, "generate")));
        }

        private List<Vector2> Waypoints(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(at, $"must be a list of [x, y] points (found {Describe(e)})");
            }

            var points = new List<Vector2>();
            var i = 0;
            foreach (var p in e.EnumerateArray())
            {
                var here = $"{at}[{i}]";
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
                {
                    throw Fail(here, $"must be a point [x, y] (found {Describe(p)})");
                }

                var x = Number(p[0], here + "[0]", -MaxRoadLength, MaxRoadLength);
                var y = Number(p[1], here + "[1]", -MaxHeight, MaxHeight);
                if (i == 0 && (x != 0f || y != 0f))
                {
                    throw Fail(here, "must be [0, 0]: the road starts where the start deck ends");
                }

                if (i > 0 && x <= points[^1].X)
                {
                    throw Fail(here, $"must lie further along x than the point before it ({F(x)} is not beyond {F(points[^1].X)}): the road runs along +x");
                }

                points.Add(new Vector2(x, y));
                i++;
            }

            if (points.Count < 2)
            {
                throw Fail(at, $"needs at least 2 points (found {points.Count})");
            }

            if (points[^1].X > MaxRoadLength)
            {
                throw Fail(at, $"reaches x = {F(points[^1].X)}; a road may be at most {F(MaxRoadLength)} long");
            }

            return points;
        }

        private GeneratorDefinition Generator(JsonElement e, string at)
        {
            var o = Object(e, at, ["distanceMin", "distanceMax", "countPointMin", "countPointMax", "minHeight", "maxHeight"]);
            var dMin = Integer(Required(o, "distanceMin", at), Join(at, "distanceMin"), 10, (int)MaxRoadLength - 1);
            var dMax = Integer(Required(o, "distanceMax", at), Join(at, "distanceMax"), 11, (int)MaxRoadLength);
            if (dMax <= dMin)
            {
                throw Fail(Join(at, "distanceMax"), $"must be greater than distanceMin ({dMin}); the drawn length is below it");
            }

            var cMin = Integer(Required(o, "countPointMin", at), Join(at, "countPointMin"), MinGeneratedPoints, 200);
            var cMax = Integer(Required(o, "countPointMax", at), Join(at, "countPointMax"), MinGeneratedPoints + 1, 201);
            if (cMax <= cMin)
            {
                throw Fail(Join(at, "countPointMax"), $"must be greater than countPointMin ({cMin}); the drawn count is below it");
            }

            var hMin = Number(Required(o, "minHeight", at), Join(at, "minHeight"), -MaxHeight, MaxHeight);
            var hMax = Number(Required(o, "maxHeight", at), Join(at, "maxHeight"), -MaxHeight, MaxHeight);
            if (hMax < hMin)
            {
                throw Fail(Join(at, "maxHeight"), $"must be at least minHeight ({F(hMin)})");
            }

            return new GeneratorDefinition(dMin, dMax, cMin, cMax, hMin, hMax);
        }

        private RoadDefinition Road(JsonElement e, string at)
        {
            var o = Object(e, at, ["tile", "obstacles", "percentObstacle", "bonus", "percentBonus", "fixedGroups", "finish", "startCap", "endCap", "decoration", "decorationV2"]);
            var tile = Tile(Required(o, "tile", at), Join(at, "tile"));
            var obstacles = o.TryGetValue("obstacles", out var ob) ? Tiles(ob, Join(at, "obstacles")) : null;
            var percentObstacle = o.TryGetValue("percentObstacle", out var po) ? Number(po, Join(at, "percentObstacle"), 0f, 100f) : DefaultPercent;
            var bonus = o.TryGetValue("bonus", out var bo) ? Tiles(bo, Join(at, "bonus")) : null;
            var percentBonus = o.TryGetValue("percentBonus", out var pb) ? Number(pb, Join(at, "percentBonus"), 0f, 100f) : DefaultPercent;
            List<FixedGroupDefinition>? groups = null;
            if (o.TryGetValue("fixedGroups", out var fg))
            {
                groups = FixedGroups(fg, Join(at, "fixedGroups"), tile);
            }

            var finish = o.TryGetValue("finish", out var fi)
                ? Finish(fi, Join(at, "finish"))
                : new FinishDefinition(-1, TileNames.Finish, TileNames.Finish);
            var startCap = OptionalTile(o, "startCap", at);
            var endCap = OptionalTile(o, "endCap", at);
            var decoration = OptionalName(o, "decoration", at, vocabulary.Decorations, "decoration");
            var decorationV2 = OptionalName(o, "decorationV2", at, vocabulary.Decorations, "decoration");
            return new RoadDefinition(tile, obstacles, percentObstacle, bonus, percentBonus, groups, finish, startCap, endCap, decoration, decorationV2);
        }

        private List<FixedGroupDefinition> FixedGroups(JsonElement e, string at, string plainTile)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(at, $"must be a list of groups (found {Describe(e)})");
            }

            var groups = new List<FixedGroupDefinition>();
            var i = 0;
            foreach (var g in e.EnumerateArray())
            {
                var here = $"{at}[{i}]";
                var o = Object(g, here, ["offset", "pieces", "countRepeat", "stepRepeat", "filler"]);
                var offset = Integer(Required(o, "offset", here), Join(here, "offset"), 0, 10_000);
                var piecesAt = Join(here, "pieces");
                var piecesElement = Required(o, "pieces", here);
                if (piecesElement.ValueKind != JsonValueKind.Array || piecesElement.GetArrayLength() == 0)
                {
                    throw Fail(piecesAt, $"must be a non-empty list of pieces, each a list of tiles (found {Describe(piecesElement)})");
                }

                var pieces = new List<IReadOnlyList<string>>();
                var j = 0;
                foreach (var p in piecesElement.EnumerateArray())
                {
                    var tiles = Tiles(p, $"{piecesAt}[{j}]");
                    if (tiles.Count == 0)
                    {
                        throw Fail($"{piecesAt}[{j}]", "must name at least one tile");
                    }

                    pieces.Add(tiles);
                    j++;
                }

                var countRepeat = o.TryGetValue("countRepeat", out var cr) ? Integer(cr, Join(here, "countRepeat"), 0, 100) : 1;
                var stepRepeat = o.TryGetValue("stepRepeat", out var sr) ? Integer(sr, Join(here, "stepRepeat"), 0, 100) : 0;
                var filler = o.TryGetValue("filler", out var fl) ? Tile(fl, Join(here, "filler")) : plainTile;
                groups.Add(new FixedGroupDefinition(offset, pieces, countRepeat, stepRepeat, filler));
                i++;
            }

            return groups;
        }

        private FinishDefinition Finish(JsonElement e, string at)
        {
            var o = Object(e, at, ["before", "tile", "tileV2"]);
            var before = o.TryGetValue("before", out var b) ? Integer(b, Join(at, "before"), -10_000, -1) : -1;
            var tile = o.TryGetValue("tile", out var t) ? Tile(t, Join(at, "tile")) : TileNames.Finish;
            var tileV2 = o.TryGetValue("tileV2", out var t2) ? Tile(t2, Join(at, "tileV2")) : tile;
            return new FinishDefinition(before, tile, tileV2);
        }

        private string? OptionalTile(Dictionary<string, JsonElement> o, string field, string at) =>
            OptionalName(o, field, at, vocabulary.Tiles, "tile");

        private string? OptionalName(Dictionary<string, JsonElement> o, string field, string at, IReadOnlySet<string> known, string kind)
        {
            if (!o.TryGetValue(field, out var e) || e.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            return Name(e, Join(at, field), known, kind);
        }

        private List<string> Tiles(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(at, $"must be a list of tile names (found {Describe(e)})");
            }

            var list = new List<string>();
            var i = 0;
            foreach (var t in e.EnumerateArray())
            {
                list.Add(Tile(t, $"{at}[{i}]"));
                i++;
            }

            return list;
        }

        private string Tile(JsonElement e, string at) => Name(e, at, vocabulary.Tiles, "tile");

        private string Name(JsonElement e, string at, IReadOnlySet<string> known, string kind)
        {
            var text = Text(e, at);
            if (!known.Contains(text))
            {
                throw Fail(at, $"names no {kind} (\"{text}\"); known: {string.Join(", ", known)}");
            }

            return text;
        }

        private string RequiredText(Dictionary<string, JsonElement> o, string field, string? at)
        {
            var text = Text(Required(o, field, at), Join(at, field));
            if (string.IsNullOrWhiteSpace(text))
            {
                throw Fail(Join(at, field), "must not be empty");
            }

            return text;
        }

        private string Text(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(at, $"must be a text (found {Describe(e)})");

        private float Number(JsonElement e, string at, float min, float max)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                throw Fail(at, $"must be a number (found {Describe(e)})");
            }

            var f = (float)d;
            if (f < min || f > max)
            {
                throw Fail(at, $"must be from {F(min)} to {F(max)} (found {F(f)})");
            }

            return f;
        }

        private int Integer(JsonElement e, string at, int min, int max)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i))
            {
                throw Fail(at, $"must be a whole number (found {Describe(e)})");
            }

            if (i < min || i > max)
            {
                throw Fail(at, $"must be from {min} to {max} (found {i})");
            }

            return i;
        }

        private Dictionary<string, JsonElement> Object(JsonElement e, string? at, string[] known)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw at is null
                    ? new LevelFileException(sourcePath, null, $"must hold one JSON object (found {Describe(e)})")
                    : Fail(at, $"must be an object (found {Describe(e)})");
            }

            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                {
                    throw Fail(Join(at, p.Name), $"is not a field the game knows; known here: {string.Join(", ", known)}");
                }

                if (!fields.TryAdd(p.Name, p.Value))
                {
                    throw Fail(Join(at, p.Name), "appears twice");
                }
            }

            return fields;
        }

        private JsonElement Required(Dictionary<string, JsonElement> o, string field, string? at) =>
            o.TryGetValue(field, out var e) ? e : throw Fail(Join(at, field), "is missing");

        private LevelFileException Fail(string field, string problem) => new(sourcePath, field, problem);

        private static string Join(string? at, string field) => at is null ? field : at + "." + field;

        private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
            JsonValueKind.Object => "an object",
            _ => "nothing",
        };

        private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
    }
}
