using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Engine.Paths;

/// <summary>
/// Repeats a mesh along the <see cref="Spline"/> on the same object and bends every copy to the
/// curve: the source's +z runs along the spline, +y stays as near to world up as the curve allows
/// and +x to the side. Each piece between two nodes gets a whole number of copies, stretched to fit.
/// The result goes to the <see cref="MeshRenderer"/> on this object (added when missing), in the
/// spline's coordinates. Built when the component is enabled and again after every frame in which
/// the nodes of an enabled spline changed; a switched-off spline's edits are not followed.
/// </summary>
public sealed class SplineMeshTiling : Behaviour
{
    /// <summary>The mesh repeated along the spline; its z extent is one copy's length.</summary>
    public Mesh? mesh;

    /// <summary>One copy's length along the spline; 0 (default) takes the mesh's z extent.</summary>
    public float length;

    /// <summary>The material of the generated mesh; default none (the renderer's default).</summary>
    public Material? material;

    /// <summary>Moves every copy in the curve's frame (x to the side, y up) before bending.</summary>
    public Vector3 translation;

    /// <summary>Whether the generated mesh casts shadows; default true.</summary>
    public bool castShadows = true;

    [NonSerialized] private Mesh? _generated;
    [NonSerialized] private int _builtVersion = -1;

    /// <summary>The bent mesh, or null before the first build.</summary>
    public Mesh? Generated => _generated;

    /// <summary>Copies laid by the last build.</summary>
    public int Copies { get; private set; }

    protected override void OnEnable() => Build();

    protected override void LateUpdate()
    {
        if (GetComponent<Spline>() is { Enabled: true } spline && spline.Version != _builtVersion)
        {
            Build();
        }
    }

    /// <summary>Lays the copies now.</summary>
    public void Build()
    {
        var spline = GetComponent<Spline>();
        if (spline is null || mesh is not { VertexCount: > 0 } source || spline.Count < 2)
        {
            return;
        }

        _builtVersion = spline.Version;
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _generated ??= new Mesh($"{Name} tiling");
        Bend(spline, source);
        renderer.Mesh = _generated;
        renderer.CastShadows = castShadows;
        if (material is not null)
        {
            renderer.Material = material;
        }
    }

    private void Bend(Spline spline, Mesh source)
    {
        var minZ = source.Bounds.Min.Z;
        var span = length > 0f ? length : MathF.Max(source.Bounds.Max.Z - minZ, 1e-4f);
        var curves = new SplineCurve[spline.Count - 1];
        var copies = new int[curves.Length];
        var total = 0;
        for (var i = 0; i < curves.Length; i++)
        {
            curves[i] = spline.Curve(i);
            copies[i] = Math.Max(1, (int)MathF.Round(curves[i].Length / span));
            total += copies[i];
        }

        var n = source.VertexCount;
        var vertices = new Vector3[total * n];
        var normals = new Vector3[total * n];
        var uvs = new Vector2[total * n];
        var colors = source.Colors is null ? null : new Color[total * n];
        var indices = new int[total * source.Indices.Length];
        var copy = 0;
        for (var c = 0; c < curves.Length; c++)
        {
            var curve = curves[c];
            var step = curve.Length / copies[c];
            for (var k = 0; k < copies[c]; k++, copy++)
            {
                var offset = copy * n;
                for (var v = 0; v < n; v++)
                {
                    var local = source.Vertices[v] + translation;
                    var t = curve.TimeAtDistance((k + ((source.Vertices[v].Z - minZ) / span)) * step);
                    var (right, up, forward) = Frame(curve, t);
                    vertices[offset + v] = curve.Point(t) + (right * local.X) + (up * local.Y);
                    var sn = source.Normals[v];
                    normals[offset + v] = Vector3.Normalize((right * sn.X) + (up * sn.Y) + (forward * sn.Z));
                    uvs[offset + v] = source.Uvs[v];
                    if (colors is not null)
                    {
                        colors[offset + v] = source.Colors![v];
                    }
                }

                var firstIndex = copy * source.Indices.Length;
                for (var i = 0; i < source.Indices.Length; i++)
                {
                    indices[firstIndex + i] = source.Indices[i] + offset;
                }
            }
        }

        Copies = total;
        _generated!.Set(vertices, indices, normals, uvs, colors);
    }

    private static (Vector3 Right, Vector3 Up, Vector3 Forward) Frame(in SplineCurve curve, float t)
    {
        var forward = curve.Tangent(t);
        if (forward == Vector3.Zero)
        {
            forward = Vector3.UnitZ;
        }

        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        return (right, Vector3.Cross(forward, right), forward);
    }
}
