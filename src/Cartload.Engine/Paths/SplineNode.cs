using System.Numerics;

namespace Cartload.Engine.Paths;

/// <summary>
/// One node of a <see cref="Spline"/>: a position and the end of its tangent handle. The handle's
/// end is a point in the spline's coordinates, not a vector; the curve leaves the node towards it
/// and arrives at the node from its mirror image.
/// </summary>
[Serializable]
public sealed class SplineNode
{
    private Vector3 _position;
    private Vector3 _direction;

    /// <summary>For copying only.</summary>
    public SplineNode()
    {
    }

    public SplineNode(Vector3 position, Vector3 direction)
    {
        _position = position;
        _direction = direction;
    }

    [NonSerialized] internal Spline? Owner;

    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            Owner?.MarkChanged();
        }
    }

    /// <summary>The end of the node's tangent handle, in the spline's coordinates.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Owner?.MarkChanged();
        }
    }
}
