using System.Numerics;

namespace Cartload.Engine.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public struct WheelHit
{
    /// <summary>World point where the tyre touches the ground.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Ground normal at the contact, unit length.</summary>
    public Vector3 Normal { get; internal set; }

    public Collider? Collider { get; internal set; }

    /// <summary>Suspension force pressing the tyre onto the ground (the tyre's load), newtons.</summary>
    public float Force { get; internal set; }

    /// <summary>Speed the tyre's grip could not take out along the wheel's forward direction, m/s; 0 while it grips.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Speed the tyre's grip could not take out sideways, m/s; 0 while it grips.</summary>
    public float SidewaysSlip { get; internal set; }
}
