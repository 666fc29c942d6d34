using System.Numerics;

namespace Cartload.Engine.Paths;

/// <summary>
/// A chain of cubic Bezier segments, open or closed. Points are stored anchor, control, control,
/// anchor, …; an open path of n segments has 3n + 1 points, a closed one 3n (the last two are the
/// controls of the segment that runs back to the first anchor). A <see cref="VertexPath"/> built
/// from it notices every change through <see cref="Version"/>.
/// </summary>
public sealed class BezierPath
{
    // Catmull-Rom handles are a third of the way to the neighbouring anchor on a straight run.
    private const float HandleFraction = 1f / 3f;
    private const float DegenerateSquared = 1e-14f;

    private readonly List<Vector3> _points;
    private bool _flipNormals;

    private BezierPath(List<Vector3> points, bool isClosed, PathSpace space)
    {
        Space = space;
        IsClosed = isClosed;
        _points = points;
        for (var i = 0; i < _points.Count; i++)
        {
            _points[i] = Flatten(_points[i]);
        }
    }

    /// <summary>XYZ, or the plane the path is kept in.</summary>
    public PathSpace Space { get; }

    /// <summary>Whether a last segment runs from the last anchor back to the first.</summary>
    public bool IsClosed { get; }

    /// <summary>
    /// Turns every normal of the path round (default false). Unflipped, a path running along +x has
    /// its normal along −y in the x-y plane, along +z in the x-z plane, and starts with it along +y in 3D.
    /// </summary>
    public bool FlipNormals
    {
        get => _flipNormals;
        set
        {
            if (_flipNormals != value)
            {
                _flipNormals = value;
                Version++;
            }
        }
    }

    /// <summary>Bumped by every change of shape or normals.</summary>
    public int Version { get; private set; }

    /// <summary>Number of stored points, anchors and controls together.</summary>
    public int NumPoints => _points.Count;

    /// <summary>Number of anchors (segment ends).</summary>
    public int NumAnchors => IsClosed ? _points.Count / 3 : (_points.Count + 2) / 3;

    /// <summary>Number of cubic segments.</summary>
    public int NumSegments => IsClosed ? _points.Count / 3 : (_points.Count - 1) / 3;

    /// <summary>
    /// A smooth path through the waypoints (at least two), in order. Each inner anchor gets handles
    /// along the bisector of the directions to its neighbours, a third of the distance to each; the
    /// open ends point halfway at the neighbouring handle.
    /// </summary>
    public static BezierPath ThroughWaypoints(IReadOnlyList<Vector3> waypoints, bool isClosed = false, PathSpace space = PathSpace.XYZ)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count < 2)
        {
            throw new ArgumentException("A path needs at least two waypoints.", nameof(waypoints));
        }

        var n = waypoints.Count;
        var anchors = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            anchors[i] = Flatten(waypoints[i], space);
        }

        var inHandles = new Vector3[n];
        var outHandles = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var hasPrev = isClosed || i > 0;
            var hasNext = isClosed || i < n - 1;
            if (hasPrev && hasNext)
            {
                SmoothHandles(anchors[(i - 1 + n) % n], anchors[i], anchors[(i + 1) % n], space, out inHandles[i], out outHandles[i]);
            }
        }

        if (!isClosed)
        {
            if (n == 2)
            {
                var third = (anchors[1] - anchors[0]) * HandleFraction;
                outHandles[0] = anchors[0] + third;
                inHandles[1] = anchors[1] - third;
            }
            else
            {
                outHandles[0] = anchors[0] + ((inHandles[1] - anchors[0]) * 0.5f);
                inHandles[n - 1] = anchors[n - 1] + ((outHandles[n - 2] - anchors[n - 1]) * 0.5f);
            }
        }

        var points = new List<Vector3>((n * 3) + 1);
        for (var i = 0; i < n; i++)
        {
            points.Add(anchors[i]);
            if (isClosed || i < n - 1)
            {
                points.Add(outHandles[i]);
                points.Add(inHandles[(i + 1) % n]);
            }
        }

        return new BezierPath(points, isClosed, space);
    }

    /// <summary>A path from explicit points laid out anchor, control, control, anchor, … (3n + 1 points open, 3n closed).</summary>
    public static BezierPath FromControlPoints(IReadOnlyList<Vector3> points, bool isClosed = false, PathSpace space = PathSpace.XYZ)
    {
        ArgumentNullException.ThrowIfNull(points);
        var valid = isClosed
            ? points.Count >= 3 && points.Count % 3 == 0
            : points.Count >= 4 && (points.Count - 1) % 3 == 0;
        if (!valid)
        {
            throw new ArgumentException(
                isClosed ? "A closed path needs 3n points (n ≥ 1)." : "An open path needs 3n + 1 points (n ≥ 1).",
                nameof(points));
        }

        return new BezierPath([.. points], isClosed, space);
    }

    /// <summary>A stored point by index, anchors at multiples of 3.</summary>
    public Vector3 GetPoint(int index) => _points[index];

    /// <summary>An anchor by anchor index.</summary>
    public Vector3 GetAnchor(int anchorIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(anchorIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(anchorIndex, NumAnchors);
        return _points[anchorIndex * 3];
    }

    /// <summary>The four points of one segment: start anchor, its handle, the end anchor's handle, end anchor.</summary>
    public void GetSegmentPoints(int segmentIndex, out Vector3 start, out Vector3 startHandle, out Vector3 endHandle, out Vector3 end)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segmentIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(segmentIndex, NumSegments);
        var i = segmentIndex * 3;
        start = _points[i];
        startHandle = _points[i + 1];
        endHandle = _points[i + 2];
        end = _points[(i + 3) % _points.Count];
    }

    /// <summary>The point of a segment at parameter t in [0, 1] (not at a distance: the parameter is not arc length).</summary>
    public Vector3 Evaluate(int segmentIndex, float t) => Segment(segmentIndex).Evaluate(t);

    /// <summary>
    /// Appends one segment ending at <paramref name="anchorPoint"/> (kept in the path's plane). The
    /// existing segments keep their shape: the new one leaves the old end along the old end direction,
    /// so a point straight ahead gives a straight segment. On a closed path the new anchor goes in
    /// before the segment that closes the loop.
    /// </summary>
    public void AddSegment(Vector3 anchorPoint)
    {
        var b = Flatten(anchorPoint);
        if (IsClosed)
        {
            AddSegmentClosed(b);
        }
        else
        {
            AddSegmentOpen(b);
        }

        Version++;
    }

    internal CubicSegment Segment(int segmentIndex)
    {
        GetSegmentPoints(segmentIndex, out var p0, out var p1, out var p2, out var p3);
        return new CubicSegment(p0, p1, p2, p3);
    }

    private void AddSegmentOpen(Vector3 b)
    {
        var last = _points.Count - 1;
        var a = _points[last];
        var direction = Segment(NumSegments - 1).Tangent(1f);
        if (direction == Vector3.Zero)
        {
            direction = UnitOrZero(b - a);
        }

        var startHandle = a + (direction * (Vector3.Distance(a, b) * HandleFraction));
        var endHandle = b + ((startHandle - b) * 0.5f);
        _points.Add(startHandle);
        _points.Add(endHandle);
        _points.Add(b);
    }

    private void AddSegmentClosed(Vector3 b)
    {
        var count = _points.Count;
        var a = _points[count - 3];
        var first = _points[0];
        var leave = UnitOrZero(_points[count - 2] - a);
        if (leave == Vector3.Zero)
        {
            leave = UnitOrZero(b - a);
        }

        var arrive = UnitOrZero(_points[count - 1] - first);
        if (arrive == Vector3.Zero)
        {
            arrive = UnitOrZero(b - first);
        }

        SmoothHandles(a, b, first, Space, out var bIn, out var bOut);
        _points[count - 2] = a + (leave * (Vector3.Distance(a, b) * HandleFraction));
        _points[count - 1] = bIn;
        _points.Add(b);
        _points.Add(bOut);
        _points.Add(first + (arrive * (Vector3.Distance(b, first) * HandleFraction)));
    }

    private static void SmoothHandles(Vector3 prev, Vector3 anchor, Vector3 next, PathSpace space, out Vector3 inHandle, out Vector3 outHandle)
    {
        var toPrev = prev - anchor;
        var toNext = next - anchor;
        var direction = UnitOrZero(UnitOrZero(toNext) - UnitOrZero(toPrev));
        if (direction == Vector3.Zero)
        {
            // Both neighbours on the same side: run across, or sideways if they coincide.
            direction = UnitOrZero(next - prev);
            if (direction == Vector3.Zero)
            {
                direction = Perpendicular(toNext, space);
            }
        }

        inHandle = anchor - (direction * (toPrev.Length() * HandleFraction));
        outHandle = anchor + (direction * (toNext.Length() * HandleFraction));
    }

    private static Vector3 Perpendicular(Vector3 v, PathSpace space)
    {
        var axis = space switch
        {
            PathSpace.XY => Vector3.UnitZ,
            PathSpace.XZ => Vector3.UnitY,
            _ => MathF.Abs(UnitOrZero(v).Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX,
        };
        var p = UnitOrZero(Vector3.Cross(v, axis));
        return p == Vector3.Zero ? Vector3.UnitX : p;
    }

    private static Vector3 UnitOrZero(Vector3 v) =>
        v.LengthSquared() > DegenerateSquared ? Vector3.Normalize(v) : Vector3.Zero;

    private Vector3 Flatten(Vector3 p) => Flatten(p, Space);

    private static Vector3 Flatten(Vector3 p, PathSpace space) => space switch
    {
        PathSpace.XY => p with { Z = 0f },
        PathSpace.XZ => p with { Y = 0f },
        _ => p,
    };
}
