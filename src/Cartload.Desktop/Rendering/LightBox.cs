using System.Numerics;
using Cartload.Engine.Rendering;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// The box of world that a shadow map sees: a square across the light around <see cref="Centre"/>,
/// from the light's eye <see cref="ShadowMap.Reach"/> metres back to as far again beyond it.
/// </summary>
internal readonly record struct LightBox(Vector3 Centre, Vector3 Right, Vector3 Up, Vector3 Forward, float Half, float Reach)
{
    /// <summary>Whether any of the box <paramref name="b"/> may land in the map (tested along the light's three axes).</summary>
    public bool Overlaps(in Bounds b)
    {
        var d = b.Center - Centre;
        var e = b.Size * 0.5f;
        return Within(d, e, Right, Half) && Within(d, e, Up, Half) && Within(d, e, Forward, Reach);
    }

    private static bool Within(Vector3 d, Vector3 e, Vector3 axis, float half)
    {
        var reach = (MathF.Abs(axis.X) * e.X) + (MathF.Abs(axis.Y) * e.Y) + (MathF.Abs(axis.Z) * e.Z);
        return MathF.Abs(Vector3.Dot(d, axis)) <= half + reach;
    }
}
