using System.Numerics;

namespace CartGame;

/// <summary>One node of a <see cref="Spline"/>: a position and the end of its tangent handle (a point, not a vector).</summary>
public sealed class SplineNode
{
    public SplineNode(Vector3 position, Vector3 direction)
    {
        Position = position;
        Direction = direction;
    }

    public Vector3 Position { get; set; }

    /// <summary>The end of the node's tangent handle, in the spline's coordinates.</summary>
    public Vector3 Direction { get; set; }
}
