using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cartload.Engine.Physics;

/// <summary>Where a wheel's ray met the ground.</summary>
internal struct GroundHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public float Friction;

    /// <summary>The ground's body when it can move; null for static ground.</summary>
    public JBody? MovingBody;

    public Collider? Collider;
}

/// <summary>Casts a wheel's ray against the ground, skipping the wheel's own body.</summary>
internal interface IGroundProbe
{
    bool Cast(Vector3 origin, Vector3 direction, float length, JBody ignore, int layer, out GroundHit hit);
}
