using System.Numerics;
using Cartload.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cartload.Engine.Physics;

/// <summary>
/// A collider made of a mesh: its convex hull when <see cref="Convex"/> is set, otherwise a triangle
/// mesh. A triangle mesh has no inside, so it only serves static geometry (merged road tiles); on a
/// moving body the hull is used instead and an error is logged.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private bool _convex;

    /// <summary>Vertices in the object's space; default none.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Rebuild();
        }
    }

    /// <summary>Three indices into <see cref="Vertices"/> per triangle; default none.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            Rebuild();
        }
    }

    /// <summary>Use the convex hull of the vertices; default false (a triangle mesh).</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                Rebuild();
            }
        }
    }

    /// <summary>Sets vertices and triangles together, rebuilding once.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        Rebuild();
    }

    /// <summary>The smallest side of the vertices' bounding box: a closed mesh is at least that thick, a sheet is 0.</summary>
    internal override float Thickness
    {
        get
        {
            if (_vertices.Length == 0)
            {
                return 0f;
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            var s = (max - min) * Vector3.Abs(Transform.LossyScale);
            return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool solidBody)
    {
        if (_vertices.Length == 0)
        {
            return;
        }

        var placed = new JVector[_vertices.Length];
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = Vector3.Transform(_vertices[i], toBody);
        }

        if (!_convex && solidBody)
        {
            Log.Error($"The mesh collider on '{Name}' moves with a body; a triangle mesh only works for static geometry, so its convex hull is used.");
        }

        if (_convex || solidBody)
        {
            if (placed.Length >= 4)
            {
                into.Add(new PointCloudShape(placed));
            }

            return;
        }

        if (_indices.Length < 3 || _indices.Length % 3 != 0)
        {
            Log.Error($"The mesh collider on '{Name}' has {_indices.Length} indices, not whole triangles; it has no shape.");
            return;
        }

        foreach (var index in _indices)
        {
            if ((uint)index >= (uint)placed.Length)
            {
                Log.Error($"The mesh collider on '{Name}' names vertex {index} of {placed.Length}; it has no shape.");
                return;
            }
        }

        var mesh = TriangleMesh.Create<JVector>(placed, _indices, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
