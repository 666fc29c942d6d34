using System.Numerics;

namespace Cartload.Engine.Paths;

/// <summary>
/// Evenly spaced vertices along a <see cref="BezierPath"/>, with point, direction, normal and
/// rotation at any distance (linear between vertices). Distances are true arc length. The vertex
/// spacing is at most the requested one and shrinks where the path bends so sharply that the
/// polyline would stray further than the accuracy from the curve. The vertices are recomputed on
/// the first query after the Bezier path changed (for instance after <see cref="BezierPath.AddSegment"/>);
/// every other query allocates nothing.
/// </summary>
public sealed class VertexPath
{
    /// <summary>Default largest vertex spacing, in world units.</summary>
    public const float DefaultSpacing = 0.1f;

    /// <summary>Default largest distance of the polyline from the curve, in world units (0.5 mm).</summary>
    public const float DefaultAccuracy = 0.0005f;

    // A bound on memory for paths with sharp corners or cusps (which call for very fine spacing).
    private const int MaxIntervals = 1 << 20;

    // Quadrature pieces: short and gently curved, so 5-point Gauss-Legendre is exact to rounding.
    private const float MaxPieceControlLength = 0.5f;
    private const int MaxPiecesPerSegment = 4096;
    private const double MaxPieceTurn = 5.0 * Math.PI / 180.0;
    private const int MaxSplitDepth = 24;

    private const float DegenerateSquared = 1e-14f;

    // Arc length to which a vertex is placed (1 µm), far below single-precision positions at road scale.
    private const double ArcTolerance = 1e-6;

    private readonly float _maxSpacing;
    private readonly float _accuracy;

    private Piece[] _pieces = new Piece[64];
    private int _pieceCount;
    private double[] _turnAt = new double[64];
    private double[] _turnTotal = new double[64];
    private int _turnCount;

    private Vector3[] _positions = [];
    private Vector3[] _tangents = [];
    private Vector3[] _normals = [];
    private int _intervals;
    private float _spacing;
    private float _length;
    private int _builtVersion;

    /// <param name="bezierPath">The control path; later changes to it are picked up on the next query.</param>
    /// <param name="spacing">Largest distance between vertices, in world units, default 0.1, &gt; 0.</param>
    /// <param name="accuracy">Largest distance of the polyline from the curve, in world units, default 0.0005, &gt; 0. Sharp corners force a spacing near twice this value.</param>
    public VertexPath(BezierPath bezierPath, float spacing = DefaultSpacing, float accuracy = DefaultAccuracy)
    {
        ArgumentNullException.ThrowIfNull(bezierPath);
        if (!(spacing > 0f) || float.IsInfinity(spacing))
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing must be positive and finite.");
        }

        if (!(accuracy > 0f) || float.IsInfinity(accuracy))
        {
            throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "Accuracy must be positive and finite.");
        }

        BezierPath = bezierPath;
        _maxSpacing = spacing;
        _accuracy = accuracy;
        Build();
    }

    /// <summary>The control path these vertices follow.</summary>
    public BezierPath BezierPath { get; }

    /// <summary>Whether the path closes on itself.</summary>
    public bool IsClosed => BezierPath.IsClosed;

    /// <summary>Arc length of the whole path, in world units.</summary>
    public float Length
    {
        get
        {
            EnsureCurrent();
            return _length;
        }
    }

    /// <summary>Distance between neighbouring vertices, in world units (at most the requested spacing).</summary>
    public float Spacing
    {
        get
        {
            EnsureCurrent();
            return _spacing;
        }
    }

    /// <summary>Number of vertices. An open path's last vertex is its end anchor; a closed path does not repeat its first vertex.</summary>
    public int NumPoints
    {
        get
        {
            EnsureCurrent();
            return IsClosed ? _intervals : _intervals + 1;
        }
    }

    /// <summary>Vertex position by index in [0, <see cref="NumPoints"/>); vertex i lies at distance i × <see cref="Spacing"/>.</summary>
    public Vector3 GetPoint(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Unit direction of travel at a vertex.</summary>
    public Vector3 GetTangent(int index)
    {
        CheckIndex(index);
        return _tangents[index];
    }

    /// <summary>Unit normal at a vertex.</summary>
    public Vector3 GetNormal(int index)
    {
        CheckIndex(index);
        return _normals[index];
    }

    /// <summary>World position at a distance along the path.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPath, out var i, out var f);
        return Vector3.Lerp(_positions[i], _positions[i + 1], f);
    }

    /// <summary>Unit direction of travel at a distance (the path's own direction, also while a Reverse distance runs back).</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPath, out var i, out var f);
        return Direction(i, f);
    }

    /// <summary>Unit normal at a distance: in a plane, the in-plane perpendicular of the direction; in 3D, a rotation-minimising frame.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPath, out var i, out var f);
        var n = Vector3.Lerp(_normals[i], _normals[i + 1], f);
        return n.LengthSquared() > DegenerateSquared ? Vector3.Normalize(n) : _normals[i];
    }

    /// <summary>Rotation at a distance that turns +z onto the direction of travel and +y onto the normal.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(distance, endOfPath, out var i, out var f);
        var forward = Direction(i, f);
        var up = Vector3.Lerp(_normals[i], _normals[i + 1], f);
        up -= forward * Vector3.Dot(up, forward);
        up = up.LengthSquared() > DegenerateSquared ? Vector3.Normalize(up) : AnyPerpendicular(forward);
        var right = Vector3.Cross(up, forward);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Distance along the path of the path point nearest to <paramref name="point"/> (a scan over all vertices).</summary>
    public float GetClosestDistanceAlongPath(Vector3 point)
    {
        EnsureCurrent();
        var best = float.PositiveInfinity;
        var bestDistance = 0f;
        for (var i = 0; i < _intervals; i++)
        {
            var a = _positions[i];
            var ab = _positions[i + 1] - a;
            var abSquared = ab.LengthSquared();
            var u = abSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / abSquared, 0f, 1f) : 0f;
            var d = Vector3.DistanceSquared(point, a + (ab * u));
            if (d < best)
            {
                best = d;
                bestDistance = (i + u) * _spacing;
            }
        }

        return Math.Min(bestDistance, _length);
    }

    private void EnsureCurrent()
    {
        if (_builtVersion != BezierPath.Version)
        {
            Build();
        }
    }

    private void CheckIndex(int index)
    {
        EnsureCurrent();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, IsClosed ? _intervals : _intervals + 1);
    }

    private void Locate(float distance, EndOfPathInstruction endOfPath, out int index, out float fraction)
    {
        EnsureCurrent();
        var d = MapDistance(distance, endOfPath);
        if (!(_spacing > 0f))
        {
            index = 0;
            fraction = 0f;
            return;
        }

        var x = d / _spacing;
        index = (int)x;
        if (index >= _intervals)
        {
            index = _intervals - 1;
            fraction = 1f;
        }
        else
        {
            index = Math.Max(index, 0);
            fraction = x - index;
        }
    }

    private float MapDistance(float d, EndOfPathInstruction endOfPath)
    {
        var length = _length;
        if (!(length > 0f))
        {
            return 0f;
        }

        if (d >= 0f && d <= length)
        {
            return d;
        }

        switch (endOfPath)
        {
            case EndOfPathInstruction.Stop:
                return d < 0f ? 0f : length;
            case EndOfPathInstruction.Reverse:
                {
                    var period = 2f * length;
                    var r = d % period;
                    if (r < 0f)
                    {
                        r += period;
                    }

                    return Math.Clamp(r <= length ? r : period - r, 0f, length);
                }

            default:
                {
                    var r = d % length;
                    if (r < 0f)
                    {
                        r += length;
                    }

                    return Math.Clamp(r, 0f, length);
                }
        }
    }

    private Vector3 Direction(int i, float f)
    {
        var t = Vector3.Lerp(_tangents[i], _tangents[i + 1], f);
        if (t.LengthSquared() > DegenerateSquared)
        {
            return Vector3.Normalize(t);
        }

        // Opposite tangents on either side (a cusp): the chord is the best guess.
        var chord = _positions[i + 1] - _positions[i];
        return chord.LengthSquared() > DegenerateSquared ? Vector3.Normalize(chord) : _tangents[i];
    }

    private void Build()
    {
        _builtVersion = BezierPath.Version;
        BuildPieces();
        var length = _pieceCount == 0 ? 0.0 : _pieces[_pieceCount - 1].End;
        _length = (float)length;
        _intervals = ChooseIntervals(length);
        _spacing = (float)(length / _intervals);
        EnsureVertexCapacity(_intervals + 1);
        PlaceVertices(length);
        FillMissingTangents();
        if (BezierPath.Space == PathSpace.XYZ)
        {
            ComputeMinimisingFrameNormals();
        }
        else
        {
            ComputePlanarNormals();
        }

        if (BezierPath.FlipNormals)
        {
            for (var i = 0; i <= _intervals; i++)
            {
                _normals[i] = -_normals[i];
            }
        }

        if (IsClosed)
        {
            _positions[_intervals] = _positions[0];
        }
    }

    private void BuildPieces()
    {
        _pieceCount = 0;
        _turnCount = 0;
        double start = 0;
        double turn = 0;
        var previousEnd = Vector3.Zero;
        AddTurnSample(0, 0);
        for (var s = 0; s < BezierPath.NumSegments; s++)
        {
            var segment = BezierPath.Segment(s);
            var count = (int)Math.Clamp(MathF.Ceiling(segment.ControlPolygonLength() / MaxPieceControlLength), 1f, MaxPiecesPerSegment);
            var t0 = 0f;
            var tan0 = segment.Tangent(0f);
            if (s > 0 && tan0 != Vector3.Zero && previousEnd != Vector3.Zero)
            {
                // A corner where two segments meet turns the path at a single point.
                var corner = Angle(previousEnd, tan0);
                if (corner > 1e-6)
                {
                    turn += corner;
                    AddTurnSample(start, turn);
                }
            }

            for (var k = 1; k <= count; k++)
            {
                var t1 = k == count ? 1f : (float)k / count;
                var tan1 = segment.Tangent(t1);
                AddPieces(s, segment, t0, t1, tan0, tan1, 0, ref start, ref turn);
                t0 = t1;
                tan0 = tan1;
            }

            if (tan0 != Vector3.Zero)
            {
                previousEnd = tan0;
            }
        }
    }

    private void AddPieces(int segmentIndex, in CubicSegment segment, float t0, float t1, Vector3 tan0, Vector3 tan1, int depth, ref double start, ref double turn)
    {
        var tm = 0.5f * (t0 + t1);
        var tanM = segment.Tangent(tm);
        var pieceTurn = Angle(tan0, tanM) + Angle(tanM, tan1);
        if (pieceTurn > MaxPieceTurn && depth < MaxSplitDepth && tm > t0 && tm < t1)
        {
            AddPieces(segmentIndex, segment, t0, tm, tan0, tanM, depth + 1, ref start, ref turn);
            AddPieces(segmentIndex, segment, tm, t1, tanM, tan1, depth + 1, ref start, ref turn);
            return;
        }

        var length = segment.ArcLength(t0, t1);
        if (_pieceCount == _pieces.Length)
        {
            Array.Resize(ref _pieces, _pieces.Length * 2);
        }

        _pieces[_pieceCount++] = new Piece(segmentIndex, t0, t1, start, length);
        start += length;
        turn += pieceTurn;
        AddTurnSample(start, turn);
    }

    private void AddTurnSample(double at, double total)
    {
        if (_turnCount == _turnAt.Length)
        {
            Array.Resize(ref _turnAt, _turnAt.Length * 2);
            Array.Resize(ref _turnTotal, _turnTotal.Length * 2);
        }

        _turnAt[_turnCount] = at;
        _turnTotal[_turnCount] = total;
        _turnCount++;
    }

    // The spacing h is fine enough when no stretch of length h turns by more than 4·accuracy/h:
    // a chord across an arc of length h that turns by φ strays at most about h·φ/4 from it.
    private int ChooseIntervals(double length)
    {
        if (!(length > 0))
        {
            return 1;
        }

        var floor = 2.0 * _accuracy;
        var h = Math.Min(_maxSpacing, length);
        for (var iteration = 0; iteration < 64 && h > floor; iteration++)
        {
            var turn = LargestTurnWithin(h);
            if (turn * h / 4.0 <= _accuracy)
            {
                break;
            }

            h = Math.Max(floor, Math.Min(0.9 * h, Math.Sqrt(4.0 * _accuracy * h / turn)));
        }

        return (int)Math.Clamp(Math.Ceiling(length / h), 1.0, MaxIntervals);
    }

    private double LargestTurnWithin(double window)
    {
        var at = _turnAt;
        var total = _turnTotal;
        var n = _turnCount;
        double best = 0;

        // Windows that start at a sample.
        var k = 0;
        for (var j = 0; j < n; j++)
        {
            var upper = at[j] + window;
            k = Math.Max(k, j);
            while (k + 1 < n && at[k + 1] <= upper)
            {
                k++;
            }

            var atUpper = k + 1 < n
                ? total[k] + ((total[k + 1] - total[k]) * (upper - at[k]) / (at[k + 1] - at[k]))
                : total[k];
            best = Math.Max(best, atUpper - total[j]);
        }

        // Windows that end at a sample.
        var q = 0;
        for (var j = 0; j < n; j++)
        {
            var lower = at[j] - window;
            while (q < n && at[q] < lower)
            {
                q++;
            }

            var atLower = q == 0
                ? total[0]
                : total[q - 1] + ((total[q] - total[q - 1]) * (lower - at[q - 1]) / (at[q] - at[q - 1]));
            best = Math.Max(best, total[j] - atLower);
        }

        return best;
    }

    private void EnsureVertexCapacity(int count)
    {
        if (_positions.Length < count)
        {
            _positions = new Vector3[count];
            _tangents = new Vector3[count];
            _normals = new Vector3[count];
        }
    }

    private void PlaceVertices(double length)
    {
        var p = 0;
        var segmentIndex = -1;
        var segment = default(CubicSegment);
        for (var k = 0; k <= _intervals; k++)
        {
            var s = k == _intervals ? length : k * (length / _intervals);
            while (p < _pieceCount - 1 && (s > _pieces[p].End || _pieces[p].Length <= 0))
            {
                p++;
            }

            ref readonly var piece = ref _pieces[p];
            if (piece.Segment != segmentIndex)
            {
                segmentIndex = piece.Segment;
                segment = BezierPath.Segment(segmentIndex);
            }

            var t = k == _intervals ? piece.T1 : SolveParameter(segment, piece, s - piece.Start);
            _positions[k] = segment.Evaluate(t);
            _tangents[k] = segment.Tangent(t);
        }
    }

    // Newton on arc length within one piece, kept inside a shrinking bracket.
    private static float SolveParameter(in CubicSegment segment, in Piece piece, double along)
    {
        if (!(piece.Length > 0) || along <= 0)
        {
            return piece.T0;
        }

        if (along >= piece.Length)
        {
            return piece.T1;
        }

        double lo = piece.T0;
        double hi = piece.T1;
        var t = piece.T0 + ((piece.T1 - piece.T0) * (along / piece.Length));
        for (var iteration = 0; iteration < 12; iteration++)
        {
            var error = segment.ArcLength(piece.T0, (float)t) - along;
            if (Math.Abs(error) < ArcTolerance)
            {
                break;
            }

            if (error > 0)
            {
                hi = t;
            }
            else
            {
                lo = t;
            }

            var speed = (double)segment.Derivative((float)t).Length();
            var next = speed > 1e-12 ? t - (error / speed) : double.NaN;
            next = next > lo && next < hi ? next : 0.5 * (lo + hi);
            if ((float)next == (float)t)
            {
                // The parameter is as fine as single precision gets.
                break;
            }

            t = next;
        }

        return (float)t;
    }

    private void FillMissingTangents()
    {
        var last = Vector3.Zero;
        for (var i = 0; i <= _intervals; i++)
        {
            if (_tangents[i] == Vector3.Zero)
            {
                _tangents[i] = last;
            }
            else
            {
                last = _tangents[i];
            }
        }

        last = Vector3.UnitX;
        for (var i = _intervals; i >= 0; i--)
        {
            if (_tangents[i] == Vector3.Zero)
            {
                _tangents[i] = last;
            }
            else
            {
                last = _tangents[i];
            }
        }
    }

    // Unflipped, a path running along +x in the x-y plane has its normal along −y.
    private void ComputePlanarNormals()
    {
        var planeNormal = BezierPath.Space == PathSpace.XY ? Vector3.UnitZ : Vector3.UnitY;
        for (var i = 0; i <= _intervals; i++)
        {
            var n = Vector3.Cross(_tangents[i], planeNormal);
            _normals[i] = n.LengthSquared() > DegenerateSquared ? Vector3.Normalize(n) : AnyPerpendicular(_tangents[i]);
        }
    }

    // Double-reflection frame (Wang et al. 2008), started from world up; a closed loop spreads the
    // leftover twist evenly so the frame meets itself.
    private void ComputeMinimisingFrameNormals()
    {
        var t0 = _tangents[0];
        var r = Vector3.UnitY - (t0 * Vector3.Dot(Vector3.UnitY, t0));
        _normals[0] = r.LengthSquared() > 1e-4f ? Vector3.Normalize(r) : AnyPerpendicular(t0);
        for (var i = 0; i < _intervals; i++)
        {
            var v1 = _positions[i + 1] - _positions[i];
            var c1 = v1.LengthSquared();
            var rL = _normals[i];
            var tL = _tangents[i];
            if (c1 > 1e-18f)
            {
                rL -= 2f / c1 * Vector3.Dot(v1, rL) * v1;
                tL -= 2f / c1 * Vector3.Dot(v1, tL) * v1;
            }

            var t1 = _tangents[i + 1];
            var v2 = t1 - tL;
            var c2 = v2.LengthSquared();
            if (c2 > 1e-18f)
            {
                rL -= 2f / c2 * Vector3.Dot(v2, rL) * v2;
            }

            rL -= t1 * Vector3.Dot(rL, t1);
            _normals[i + 1] = rL.LengthSquared() > DegenerateSquared ? Vector3.Normalize(rL) : AnyPerpendicular(t1);
        }

        if (IsClosed && _intervals > 0)
        {
            SpreadClosingTwist();
        }
    }

    private void SpreadClosingTwist()
    {
        var n = _intervals;
        var tEnd = _tangents[n];
        var target = _normals[0] - (tEnd * Vector3.Dot(_normals[0], tEnd));
        if (target.LengthSquared() <= DegenerateSquared)
        {
            return;
        }

        target = Vector3.Normalize(target);
        var arrived = _normals[n];
        var twist = MathF.Atan2(Vector3.Dot(Vector3.Cross(arrived, target), tEnd), Vector3.Dot(arrived, target));
        for (var i = 1; i <= n; i++)
        {
            var angle = twist * i / n;
            var t = _tangents[i];
            var rotated = (_normals[i] * MathF.Cos(angle)) + (Vector3.Cross(t, _normals[i]) * MathF.Sin(angle));
            _normals[i] = Vector3.Normalize(rotated);
        }
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var axis = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var p = axis - (v * Vector3.Dot(axis, v));
        return p.LengthSquared() > DegenerateSquared ? Vector3.Normalize(p) : Vector3.UnitY;
    }

    private static double Angle(Vector3 a, Vector3 b)
    {
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return 0;
        }

        // atan2 of |a×b| and a·b keeps small angles exact, unlike acos.
        return Math.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b));
    }

    private readonly record struct Piece(int Segment, float T0, float T1, double Start, double Length)
    {
        public double End => Start + Length;
    }
}
