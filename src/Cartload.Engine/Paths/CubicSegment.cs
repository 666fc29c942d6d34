using System.Numerics;

namespace Cartload.Engine.Paths;

/// <summary>One cubic Bezier piece: anchor, two controls, anchor.</summary>
internal readonly struct CubicSegment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
{
    private const float ZeroSpeedSquared = 1e-14f;

    public Vector3 P0 { get; } = p0;
    public Vector3 P1 { get; } = p1;
    public Vector3 P2 { get; } = p2;
    public Vector3 P3 { get; } = p3;

    public Vector3 Evaluate(float t)
    {
        var u = 1f - t;
        return (u * u * u * P0) + (3f * u * u * t * P1) + (3f * u * t * t * P2) + (t * t * t * P3);
    }

    public Vector3 Derivative(float t)
    {
        var u = 1f - t;
        return (3f * u * u * (P1 - P0)) + (6f * u * t * (P2 - P1)) + (3f * t * t * (P3 - P2));
    }

    public Vector3 SecondDerivative(float t) =>
        (6f * (1f - t) * (P2 - (2f * P1) + P0)) + (6f * t * (P3 - (2f * P2) + P1));

    /// <summary>Unit tangent; where the speed vanishes (a control sitting on its anchor) the limit direction is used, zero if the piece is a point.</summary>
    public Vector3 Tangent(float t)
    {
        var d = Derivative(t);
        if (d.LengthSquared() > ZeroSpeedSquared)
        {
            return Vector3.Normalize(d);
        }

        // With B'(t) = 0 the curve leaves along B''(t) and arrives along −B''(t).
        var dd = SecondDerivative(t);
        if (dd.LengthSquared() > ZeroSpeedSquared)
        {
            return Vector3.Normalize(t >= 1f ? -dd : dd);
        }

        var chord = P3 - P0;
        return chord.LengthSquared() > ZeroSpeedSquared ? Vector3.Normalize(chord) : Vector3.Zero;
    }

    /// <summary>Arc length between two parameters by 5-point Gauss-Legendre quadrature of the speed.</summary>
    public double ArcLength(float t0, float t1)
    {
        if (t1 <= t0)
        {
            return 0;
        }

        double half = 0.5 * (t1 - t0);
        double mid = 0.5 * (t1 + t0);
        double sum = 0;
        for (var i = 0; i < GaussNodes.Length; i++)
        {
            var t = (float)(mid + (half * GaussNodes[i]));
            sum += GaussWeights[i] * Derivative(t).Length();
        }

        return sum * half;
    }

    /// <summary>Length of the control polygon, an upper bound of the arc length.</summary>
    public float ControlPolygonLength() =>
        Vector3.Distance(P0, P1) + Vector3.Distance(P1, P2) + Vector3.Distance(P2, P3);

    private static ReadOnlySpan<double> GaussNodes =>
        [-0.9061798459386640, -0.5384693101056831, 0.0, 0.5384693101056831, 0.9061798459386640];

    private static ReadOnlySpan<double> GaussWeights =>
        [0.2369268850561891, 0.4786286704993665, 0.5688888888888889, 0.4786286704993665, 0.2369268850561891];
}
