using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and optional colours, in the object's
/// local space. A plain object shared by every renderer that points at it (copies share it too).
/// Change the arrays through <see cref="Set"/> or call <see cref="MarkChanged"/> after editing them,
/// so that the window uploads the new data.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one drawn piece can hold: the window's index buffers are 16-bit.</summary>
    public const int MaxVerticesPerPiece = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices => _vertices;

    /// <summary>One per vertex, unit length.</summary>
    public Vector3[] Normals => _normals;

    /// <summary>One per vertex; empty arrays are filled with zeros by <see cref="Set"/>.</summary>
    public Vector2[] Uvs => _uvs;

    /// <summary>One per vertex or null (white); multiplied with the material colour.</summary>
    public Color[]? Colors => _colors;

    /// <summary>Three per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Bumped on every change; the window re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>Replaces the whole mesh. Normals and uvs may be null (computed flat-shaded normals, zero uvs).</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(vertices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        CheckLength(normals?.Length, vertices.Length, nameof(normals));
        CheckLength(uvs?.Length, vertices.Length, nameof(uvs));
        CheckLength(colors?.Length, vertices.Length, nameof(colors));
        _vertices = vertices;
        _indices = indices;
        _normals = normals ?? ComputeNormals(vertices, indices);
        _uvs = uvs ?? new Vector2[vertices.Length];
        _colors = colors;
        MarkChanged();
    }

    /// <summary>Paints every vertex one colour (for merged pieces that keep their own colours).</summary>
    public void SetColor(Color color)
    {
        var c = new Color[_vertices.Length];
        Array.Fill(c, color);
        _colors = c;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(_vertices);
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(vertices);
        var n = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[indices[t]] += face;
            n[indices[t + 1]] += face;
            n[indices[t + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        return n;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private void CheckLength(int? length, int vertices, string what)
    {
        if (length is { } l && l != vertices)
        {
            throw new ArgumentException($"Mesh '{Name}': {l} {what} for {vertices} vertices.", what);
        }
    }
}
