using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;

namespace CartGame;

/// <summary>
/// The curved path of a road object: a Bezier control path kept in this object's local space and
/// its evenly spaced vertex path. Every query answers in world space, so the road builder, the
/// rounding and the decorations never care where the road object stands. A copied road gets its
/// own copy of the path, so rounding one level never lengthens the template it came from.
/// </summary>
public sealed class RoadPath : Component
{
    private PathState _state = new();

    /// <summary>The control path, in this object's local space; null until one is set.</summary>
    public BezierPath? BezierPath
    {
        get => _state.Bezier;
        set => _state = new PathState { Bezier = value };
    }

    /// <summary>Whether a control path is set.</summary>
    public bool HasPath => _state.Bezier is not null;

    /// <summary>The evenly spaced vertices of the control path (built on first use).</summary>
    public VertexPath Path => _state.Vertices;

    /// <summary>Arc length of the path, world units.</summary>
    public float Length => Path.Length;

    /// <summary>Number of computed vertices.</summary>
    public int NumPoints => Path.NumPoints;

    /// <summary>World position of a computed vertex.</summary>
    public Vector3 GetPoint(int index) => Transform.TransformPoint(Path.GetPoint(index));

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        Transform.TransformPoint(Path.GetPointAtDistance(distance, endOfPath));

    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        Transform.TransformDirection(Path.GetDirectionAtDistance(distance, endOfPath));

    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        Transform.TransformDirection(Path.GetNormalAtDistance(distance, endOfPath));

    /// <summary>World rotation that turns +z onto the direction of travel and +y onto the normal.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        Transform.Rotation * Path.GetRotationAtDistance(distance, endOfPath);

    /// <summary>Appends one segment ending at a world point; the length is recomputed on the next query.</summary>
    public void AddSegment(Vector3 worldPoint) => Bezier().AddSegment(Transform.InverseTransformPoint(worldPoint));

    /// <summary>Makes a smooth control path through world-space waypoints and uses it from now on.</summary>
    public void SetWaypoints(IReadOnlyList<Vector3> worldWaypoints, bool closed, PathSpace space, bool flipNormals)
    {
        ArgumentNullException.ThrowIfNull(worldWaypoints);
        var local = new Vector3[worldWaypoints.Count];
        for (var i = 0; i < local.Length; i++)
        {
            local[i] = Transform.InverseTransformPoint(worldWaypoints[i]);
        }

        var bezier = Cartload.Engine.Paths.BezierPath.ThroughWaypoints(local, closed, space);
        bezier.FlipNormals = flipNormals;
        BezierPath = bezier;
    }

    private BezierPath Bezier() =>
        _state.Bezier ?? throw new InvalidOperationException($"The road '{Name}' has no path.");

    /// <summary>The live path of one road object; a copy rebuilds the control points so nothing is shared.</summary>
    private sealed class PathState : IInstanceCopy
    {
        private VertexPath? _vertices;

        public BezierPath? Bezier { get; init; }

        public VertexPath Vertices =>
            _vertices ??= new VertexPath(Bezier ?? throw new InvalidOperationException("The road has no path."));

        public object CopyFor(CopyContext context)
        {
            if (Bezier is null)
            {
                return new PathState();
            }

            var points = new Vector3[Bezier.NumPoints];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = Bezier.GetPoint(i);
            }

            var copy = Cartload.Engine.Paths.BezierPath.FromControlPoints(points, Bezier.IsClosed, Bezier.Space);
            copy.FlipNormals = Bezier.FlipNormals;
            return new PathState { Bezier = copy };
        }
    }
}
