using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cartload.Engine.Physics;

/// <summary>What a wheel knows between and within substeps; the collider holds its settings.</summary>
internal sealed class WheelState
{
    /// <summary>Top of the travel, up axis and forward (steering included) in the body's frame, from the last step's start.</summary>
    public Vector3 MountOnBody;
    public Vector3 UpOnBody;
    public Vector3 ForwardOnBody;

    public bool Grounded;
    public float Drop;
    public float AngularSpeed;
    public float SpinAngle;
    public WheelHit Hit;

    // Contact of the current substep.
    public JBody? GroundBody;
    public Vector3 ContactForward;
    public Vector3 ContactSide;
    public float MassForward;
    public float MassSide;
    public float GripForward;
    public float GripSide;
    public float Drive;
    public float BrakeLimit;
    public float ForwardImpulse;
    public float BrakeImpulse;
    public float SideImpulse;
    public float SlipForward;
    public float SlipSide;
}
