using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// Turns a checked level file into its level template: the start deck under the cart, the road
/// object (path, rounding, builder) that lays its tiles on the level's first frame, the "FLOOR"
/// trigger under everything, and a ground with some scenery.
/// </summary>
public static class LevelTemplateBuilder
{
    /// <summary>The deck the cart starts on runs from here to x = 0, where the road begins.</summary>
    public const float StartDeckFrom = -16f;

    /// <summary>How far below the lowest point of the road the floor lies.</summary>
    public const float FloorBelowRoad = 3.5f;

    private const float FloorMargin = 60f;

    public static GameObject Build(LevelDefinition level, TileSet tiles)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tiles);
        var look = StyleLook.For(level.RoadStyle);
        var root = GameObject.CreateTemplate($"Level {level.Id}");
        root.Tag = GameTags.LEVEL;

        var deck = Parts.Child(root, "Start Deck", new Vector3(StartDeckFrom / 2f, 0f, 0f));
        var deckLength = -StartDeckFrom;
        Parts.Box(deck, new Vector3(0f, -TileSet.Thickness / 2f, 0f), new Vector3(deckLength, TileSet.Thickness, TileSet.Width), friction: TileSet.DeckFriction);
        Parts.Visual(deck, "Planks", DeckMesh(deckLength, look), look.Surface, Vector3.Zero);

        BuildRoad(root, level, tiles);

        var (lowest, farthest) = Extent(level.Path);
        var floorTop = lowest - FloorBelowRoad;
        var floorFrom = StartDeckFrom - FloorMargin;
        var floorTo = farthest + FloorMargin;
        var floor = Parts.Child(root, "Floor", new Vector3((floorFrom + floorTo) / 2f, floorTop - 1f, 0f));
        floor.Tag = GameTags.FLOOR;
        Parts.Box(floor, Vector3.Zero, new Vector3(floorTo - floorFrom, 2f, 2f * FloorMargin), trigger: true);

        Scenery.Add(root, level, look, floorTop, floorFrom, floorTo);
        return root;
    }

    private static void BuildRoad(GameObject root, LevelDefinition level, TileSet tiles)
    {
        // The road object's name keys the pickups' saved flags, so it is unique per level.
        var road = Parts.Child(root, $"Road {level.Id}", Vector3.Zero);
        var path = road.AddComponent<RoadPath>();
        if (level.Path.Generate is { } g)
        {
            road.AddComponent<GeneratePathExample>(p =>
            {
                p._path = road.Transform;
                p._distanceMin = g.DistanceMin;
                p._distanceMax = g.DistanceMax;
                p._countPointMin = g.CountPointMin;
                p._countPointMax = g.CountPointMax;
                p._minHeight = g.MinHeight;
                p._maxHeight = g.MaxHeight;
            });
        }
        else
        {
            var points = level.Path.Waypoints!.Select(w => new Vector3(w.X, w.Y, 0f)).ToArray();
            path.SetWaypoints(points, closed: false, PathSpace.XY, flipNormals: true);
        }

        road.AddComponent<SplineTitleText>(t => t.templateText = SlotLabel.Template);

        // Rounding first, so the builder measures the rounded path.
        road.AddComponent<RoudingPath>();
        var r = level.Road;
        road.AddComponent<CreatorPhysicsRoad>(c =>
        {
            c.title = tiles[r.Tile];
            c.titleObstacle = r.Obstacles?.Select(n => tiles[n]).ToList();
            c.percentObstacle = r.PercentObstacle;
            c.titleBonus = r.Bonus?.Select(n => tiles[n]).ToList();
            c.percentBonus = r.PercentBonus;
            if (r.FixedGroups is { } groups)
            {
                c.titleFixedObstacle = [.. groups.Select(grp => Group(grp, tiles))];
                c.titileOffset = [.. groups.Select(grp => grp.Offset)];
            }
            else if (r.Bonus is null)
            {
                // No groups and no bonus tiles: a plain first row, as an asset with the list left unset gets.
                c.titleFixedObstacle = [];
                c.titileOffset = [];
            }
            else
            {
                // The combined row draws from both lists; an absent one would stop the build.
                c.titleObstacle ??= [];
            }

            c._spline = Decorations.For(StyleLook.Meadow);
            c._splineV2 = Decorations.For(StyleLook.Canyon);
            c.setupFinish = true;
            c.finishBefore = r.Finish.Before;
            c.titleFinish = tiles[r.Finish.Tile];
            c.titleFinishV2 = tiles[r.Finish.TileV2];
            c.attachEndedStart = r.StartCap is not null;
            c.titleEndedStart = r.StartCap is null ? null : tiles[r.StartCap];
            c.attachEndedEnd = r.EndCap is not null;
            c.titleEndedEnd = r.EndCap is null ? null : tiles[r.EndCap];
        });
    }

    private static ListTitileRepeat Group(FixedGroupDefinition g, TileSet tiles) => new()
    {
        roadTitile = tiles[g.Filler],
        prefTitles = [.. g.Pieces.Select(p => new PrefTitles { titles = [.. p.Select(n => tiles[n])] })],
        stepRepeat = g.StepRepeat,
        countRepeat = g.CountRepeat,
    };

    /// <summary>The lowest height and the farthest x the road can reach.</summary>
    public static (float Lowest, float Farthest) Extent(PathDefinition path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Generate is { } g)
        {
            return (MathF.Min(0f, g.MinHeight), g.DistanceMax + 2f);
        }

        var lowest = 0f;
        var farthest = 0f;
        foreach (var w in path.Waypoints!)
        {
            lowest = MathF.Min(lowest, w.Y);
            farthest = MathF.Max(farthest, w.X);
        }

        // A smooth curve swings a little past its waypoints.
        return (lowest - 1f, farthest + 2f);
    }

    private static Mesh DeckMesh(float length, StyleLook look)
    {
        var parts = new List<MeshPart>();
        var count = (int)MathF.Round(length / 0.5f);
        var step = length / count;
        for (var i = 0; i < count; i++)
        {
            var x = (-length / 2f) + ((i + 0.5f) * step);
            parts.Add(Parts.Piece(MeshFactory.Box(new Vector3(step - 0.03f, TileSet.Thickness, TileSet.Width - 0.3f)), new Vector3(x, -TileSet.Thickness / 2f, 0f), i % 2 == 0 ? look.Deck : look.DeckAlt));
        }

        var edge = MeshFactory.Box(new Vector3(length, TileSet.Thickness + 0.12f, 0.15f));
        parts.Add(Parts.Piece(edge, new Vector3(0f, (-TileSet.Thickness / 2f) + 0.06f, (-TileSet.Width / 2f) + 0.075f), look.Kerb));
        parts.Add(Parts.Piece(edge, new Vector3(0f, (-TileSet.Thickness / 2f) + 0.06f, (TileSet.Width / 2f) - 0.075f), look.Kerb));
        var post = MeshFactory.Box(new Vector3(0.3f, 3f, 0.3f));
        parts.Add(Parts.Piece(post, new Vector3((-length / 2f) + 0.5f, -1.5f - TileSet.Thickness, 0f), look.Rock));
        parts.Add(Parts.Piece(post, new Vector3(0f, -1.5f - TileSet.Thickness, 0f), look.Rock));
        return Parts.Paint("start deck", [.. parts]);
    }
}
