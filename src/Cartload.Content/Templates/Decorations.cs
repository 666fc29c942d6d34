using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// What runs beside the road, one decoration per style, bent along the road's path as the level
/// starts: a white ranch fence on the meadow; a steel guard rail over a sandstone kerb in the
/// canyon. Only looks: nothing here collides, so the levels play as they were balanced.
/// </summary>
public static class Decorations
{
    /// <summary>Distance from the road's centre line to the fence or the rail.</summary>
    public const float Side = 1.85f;

    /// <summary>Distance between spline nodes, the same as a tile's length.</summary>
    public const float Step = TileSet.Length;

    private static GameObject? _meadow;
    private static GameObject? _canyon;

    /// <summary>The style's decoration template, built once and shared by every level of the style.</summary>
    public static GameObject For(StyleLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return look.Style == RoadStyle.Meadow ? _meadow ??= Fence(look) : _canyon ??= GuardRail(look);
    }

    private static GameObject Fence(StyleLook look)
    {
        var white = new Color(0.97f, 0.95f, 0.90f);
        var posts = Posts("Fence Posts", look, Parts.Paint("fence post", Parts.Piece(MeshFactory.Box(new Vector3(0.16f, 1.2f, 0.16f)), new Vector3(0f, 0.25f, 0f), white), Parts.Piece(MeshFactory.Box(new Vector3(0.2f, 0.06f, 0.2f)), new Vector3(0f, 0.87f, 0f), new Color(0.86f, 0.84f, 0.78f))));
        return Rails("Meadow Fence", look, RailMesh("fence rails", 0.05f, [new(0.4f, white), new(0.75f, white)]), [posts]);
    }

    private static GameObject GuardRail(StyleLook look)
    {
        var steel = new Color(0.80f, 0.82f, 0.86f);
        var posts = Posts("Rail Posts", look, Parts.Paint("rail post", Parts.Piece(MeshFactory.Box(new Vector3(0.14f, 1.1f, 0.14f)), new Vector3(0f, 0.15f, 0f), new Color(0.36f, 0.30f, 0.27f))));
        var kerbs = new[] { Kerb("Kerb Left", look, -Side - 0.1f), Kerb("Kerb Right", look, Side + 0.1f) };
        return Rails("Canyon Guard Rail", look, BandMesh("guard rail", steel, new Color(0.62f, 0.64f, 0.70f)), [posts, .. kerbs]);
    }

    /// <summary>The decoration object itself: rails bent along nodes laid every tile, the texture running on from piece to piece.</summary>
    private static GameObject Rails(string name, StyleLook look, Mesh rails, GameObject[] children)
    {
        var root = GameObject.CreateTemplate(name);
        var spline = root.AddComponent<Spline>();
        spline.SetNodes([new SplineNode(Vector3.Zero, new Vector3(0f, 0f, 0.3f)), new SplineNode(new Vector3(0f, 0f, Step), new Vector3(0f, 0f, Step + 0.3f))]);
        root.AddComponent<SplineMeshTiling>(t =>
        {
            t.mesh = rails;
            t.material = look.Surface;
            t.Enabled = false;
        });
        root.AddComponent<SplinePointsAutoDispose>(d =>
        {
            d.stepsNodes = Step;
            d.instantinateChilds = true;
            d.childs = [.. children];
            d.instantinateReverseTiling = true;
            d.offsetReverseTiling = 1f;
        });
        return root;
    }

    /// <summary>A post on both sides of the road every tile, laid by the second node layer.</summary>
    private static GameObject Posts(string name, StyleLook look, Mesh post)
    {
        var both = Parts.Paint($"{name} pair", new MeshPart(post, Matrix4x4.CreateTranslation(-Side, 0f, 0f), Color.White), new MeshPart(post, Matrix4x4.CreateTranslation(Side, 0f, 0f), Color.White));
        return Layer(name, look, both, Step, Vector3.Zero, create: false);
    }

    /// <summary>A low kerb bent from the tiling's cube by the second node layer.</summary>
    private static GameObject Kerb(string name, StyleLook look, float z)
    {
        var cube = MeshFactory.Box(1f);
        cube.SetColor(look.Kerb);
        var kerb = Layer(name, look, cube, 0f, new Vector3(0f, -0.45f, z), create: true);
        kerb.GetComponent<SplineAuto>()!.meshTitle = new Vector3(0.14f, 0.3f, 0.5f);
        return kerb;
    }

    private static GameObject Layer(string name, StyleLook look, Mesh mesh, float length, Vector3 offset, bool create)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<Spline>().SetNodes([new SplineNode(Vector3.Zero, new Vector3(0f, 0f, 0.3f)), new SplineNode(new Vector3(0f, 0f, Step), new Vector3(0f, 0f, Step + 0.3f))]);
        go.AddComponent<SplineMeshTiling>(t =>
        {
            t.mesh = mesh;
            t.material = look.Surface;
            t.length = length;
        });
        go.AddComponent<SplineAuto>(a =>
        {
            a.stepsNodes = Step;
            a.offsetNode = offset;
            a.enableCreateMesh = create;
        });
        return go;
    }

    private readonly record struct Rail(float Height, Color Color);

    /// <summary>
    /// Round rails one unit long, each a six-sided tube of twelve vertices whose first vertex sits at
    /// the far end, so that carrying the texture on from piece to piece adds one unit per piece.
    /// </summary>
    private static Mesh RailMesh(string name, float radius, Rail[] rails)
    {
        var b = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[-Side, Side])
        {
            foreach (var rail in rails)
            {
                var centre = new Vector3(side, rail.Height, 0f);
                var first = b.VertexCount;
                foreach (var (z, v) in (ReadOnlySpan<(float, float)>)[(1f, 1f), (0f, 0f)])
                {
                    for (var i = 0; i < 6; i++)
                    {
                        var (s, c) = MathF.SinCos(MathF.Tau * i / 6f);
                        var n = new Vector3(c, s, 0f);
                        b.AddVertex(centre + (n * radius) + new Vector3(0f, 0f, z), n, new Vector2(i / 6f, v), rail.Color);
                    }
                }

                for (var i = 0; i < 6; i++)
                {
                    var j = (i + 1) % 6;
                    var mid = MathF.Tau * (i + 0.5f) / 6f;
                    b.AddQuadFacing(first + i, first + j, first + 6 + j, first + 6 + i, new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0f));
                }
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A flat steel band on each side, one unit long: front, back and top in twelve vertices, the first at the far end.</summary>
    private static Mesh BandMesh(string name, Color face, Color edge)
    {
        var b = new MeshBuilder();
        const float bottom = 0.3f;
        const float top = 0.62f;
        const float thick = 0.06f;
        foreach (var side in (ReadOnlySpan<float>)[-Side, Side])
        {
            var inner = side - (MathF.Sign(side) * thick / 2f);
            var outer = side + (MathF.Sign(side) * thick / 2f);
            Quad(b, new Vector3(inner, bottom, 1f), new Vector3(inner, top, 1f), new Vector3(inner, top, 0f), new Vector3(inner, bottom, 0f), new Vector3(-MathF.Sign(side), 0f, 0f), face);
            Quad(b, new Vector3(outer, bottom, 1f), new Vector3(outer, top, 1f), new Vector3(outer, top, 0f), new Vector3(outer, bottom, 0f), new Vector3(MathF.Sign(side), 0f, 0f), face);
            Quad(b, new Vector3(inner, top, 1f), new Vector3(outer, top, 1f), new Vector3(outer, top, 0f), new Vector3(inner, top, 0f), Vector3.UnitY, edge);
        }

        return b.ToMesh(name);
    }

    // Corners far-far-near-near, so the first vertex of every face (and of every piece) has v = 1.
    private static void Quad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 normal, Color color)
    {
        var i = b.AddVertex(a, normal, new Vector2(0f, 1f), color);
        b.AddVertex(c1, normal, new Vector2(1f, 1f), color);
        b.AddVertex(c2, normal, new Vector2(1f, 0f), color);
        b.AddVertex(d, normal, new Vector2(0f, 0f), color);
        b.AddQuadFacing(i, i + 1, i + 2, i + 3, normal);
    }
}
