using System.Numerics;
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// The ground and what stands on it: trees or rock spires to both sides of the road and a few
/// hills further off, all merged into one mesh. Placement is drawn from the level's own id, so a
/// level always looks the same and the game's random source is left alone.
/// </summary>
internal static class Scenery
{
    public static void Add(GameObject level, LevelDefinition definition, StyleLook look, float groundY, float fromX, float toX)
    {
        var ground = Parts.Child(level, "Ground", new Vector3((fromX + toX) / 2f, groundY, 0f));
        var width = toX - fromX;
        // The ground only takes shadows; what stands on it casts them.
        var flat = Parts.Show(ground, Parts.Paint("ground", Parts.Piece(MeshFactory.Plane(width, 140f, 8, 4), Vector3.Zero, look.Ground), Parts.Piece(MeshFactory.Box(new Vector3(width, 0.04f, 6f)), new Vector3(0f, 0.01f, 0f), look.GroundAlt)), look.Surface);
        flat.CastShadows = false;
        var parts = new List<MeshPart>();

        var random = new Random(StableHash(definition.Id));
        var cone = MeshFactory.Cylinder(1f, 1f, 7);
        var ball = MeshFactory.Sphere(1f, 5, 8);
        var trunk = MeshFactory.Cylinder(0.18f, 1.6f, 6);
        var spacing = 7f;
        for (var x = fromX + 30f; x < toX - 20f; x += spacing)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = side * (6f + ((float)random.NextDouble() * 22f));
                var at = new Vector3(x - ((fromX + toX) / 2f) + ((float)random.NextDouble() * 5f), 0f, z);
                var size = 0.8f + ((float)random.NextDouble() * 0.9f);
                if (look.Style == RoadStyle.Meadow)
                {
                    parts.Add(new MeshPart(trunk, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.8f * size, 0f)), look.Trunk));
                    parts.Add(new MeshPart(ball, Matrix4x4.CreateScale(new Vector3(1.1f, 1.3f, 1.1f) * size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 2.2f * size, 0f)), random.Next(3) == 0 ? look.GroundAlt : look.Foliage));
                }
                else
                {
                    var h = 1.5f + ((float)random.NextDouble() * 4f);
                    parts.Add(new MeshPart(cone, Matrix4x4.CreateScale(new Vector3(0.9f * size, h, 0.9f * size)) * Matrix4x4.CreateTranslation(at + new Vector3(0f, h / 2f, 0f)), random.Next(2) == 0 ? look.Rock : look.GroundAlt));
                    if (random.Next(3) == 0)
                    {
                        parts.Add(new MeshPart(ball, Matrix4x4.CreateScale(new Vector3(0.5f, 0.7f, 0.5f) * size) * Matrix4x4.CreateTranslation(at + new Vector3(1.5f, 0.4f, 0f)), look.Trunk));
                    }
                }
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var x = ((float)random.NextDouble() - 0.5f) * width;
            var z = (i % 2 == 0 ? -1f : 1f) * (45f + ((float)random.NextDouble() * 20f));
            var r = 12f + ((float)random.NextDouble() * 14f);
            parts.Add(new MeshPart(ball, Matrix4x4.CreateScale(new Vector3(r * 1.6f, r * 0.6f, r)) * Matrix4x4.CreateTranslation(new Vector3(x, -r * 0.1f, z)), look.GroundAlt));
        }

        Parts.Visual(ground, "Props", MeshFactory.Merge("scenery", parts), look.Surface, Vector3.Zero);
    }

    // string.GetHashCode changes per process; scenery must not.
    private static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text)
        {
            h = unchecked((h * 31) + c);
        }

        return h;
    }
}
