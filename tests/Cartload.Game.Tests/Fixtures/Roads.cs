using System.Numerics;
using CartGame;
using Cartload.Autoplay;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;

namespace Cartload.Game.Tests.Fixtures;

/// <summary>Road objects for the builder tests: a path, a builder, and tile templates named after what they are.</summary>
internal static class Roads
{
    /// <summary>A tile template of the given length (its first child's z scale), named so a test can tell tiles apart.</summary>
    public static GameObject Tile(string name, float length = 2f) => SampleLevel.PlainTile(name, length);

    /// <summary>A straight path from the origin along +x.</summary>
    public static BezierPath Straight(float length) => SampleLevel.StraightPath(Vector3.Zero, length);

    /// <summary>A path that climbs and turns, so tiles on it are rotated.</summary>
    public static BezierPath Curved() =>
        BezierPath.ThroughWaypoints([Vector3.Zero, new(8f, 2f, 3f), new(16f, 0f, 8f), new(24f, 1f, 10f)]);

    /// <summary>A road object in the active scene; the builder lays its tiles on the next frame.</summary>
    public static CreatorPhysicsRoad Road(BezierPath path, Action<CreatorPhysicsRoad> configure, string name = "Road") =>
        GameWorld.Build(() =>
        {
            var go = new GameObject(name);
            go.AddComponent<RoadPath>().BezierPath = path;

            // Present but empty, as a level file leaves it: the plain first row.
            return go.AddComponent<CreatorPhysicsRoad>(r =>
            {
                r.titleFixedObstacle = [];
                configure(r);
            });
        });

    /// <summary>The names of the placed entries, "-" for an entry that reads as missing.</summary>
    public static string[] Names(CreatorPhysicsRoad road) =>
        [.. road.Titles.Select(t => t ? t!.Name : "-")];

    /// <summary>Distance of each entry's position from the origin along +x.</summary>
    public static float[] Xs(CreatorPhysicsRoad road) =>
        [.. road.Titles.Where(t => t).Select(t => t!.Transform.Position.X)];
}
