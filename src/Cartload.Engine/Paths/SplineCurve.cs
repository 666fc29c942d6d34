using System.Numerics;

namespace Cartload.Engine.Paths;

/// <summary>One cubic piece of a <see cref="Spline"/>, with a small arc-length table so that a mesh can be laid by distance.</summary>
public readonly struct SplineCurve
{
    private const int Samples = 16;
    private readonly CubicSegment _segment;
    private readonly float[] _distance;

    public SplineCurve(Vector3 start, Vector3 startHandle, Vector3 endHandle, Vector3 end)
    {
        _segment = new CubicSegment(start, startHandle, endHandle, end);
        _distance = new float[Samples + 1];
        var previous = start;
        for (var i = 1; i <= Samples; i++)
        {
            var p = _segment.Evaluate(i / (float)Samples);
            _distance[i] = _distance[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public float Length => _distance[Samples];

    public Vector3 Point(float t) => _segment.Evaluate(t);

    public Vector3 Tangent(float t) => _segment.Tangent(t);

    /// <summary>The curve parameter at a distance from the start (clamped to the curve).</summary>
    public float TimeAtDistance(float distance)
    {
        if (distance <= 0f || Length <= 0f)
        {
            return 0f;
        }

        if (distance >= Length)
        {
            return 1f;
        }

        var i = 1;
        while (_distance[i] < distance)
        {
            i++;
        }

        var span = _distance[i] - _distance[i - 1];
        var f = span > 0f ? (distance - _distance[i - 1]) / span : 0f;
        return (i - 1 + f) / Samples;
    }
}
