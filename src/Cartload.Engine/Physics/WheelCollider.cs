using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cartload.Engine.Physics;

/// <summary>
/// A wheel on the body above it: never a shape, but a ray cast down the wheel's up axis every substep
/// (layers as the collision matrix says for the wheel's object; triggers and its own body are skipped).
/// Its transform is the mount: keep it apart from a visual that moves with the suspension.
/// <para>
/// Suspension: the ray starts at <see cref="Center"/> (the top of the travel) and reaches
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>; the wheel centre sits where the ground
/// stops it, at most <see cref="SuspensionDistance"/> down. With compression c (0 fully out,
/// SuspensionDistance fully in) the load is Spring x (c - TargetPosition x SuspensionDistance) +
/// Damper x dc/dt, never below 0, pushed up the wheel's axis at the contact. The damper is capped at
/// what the body can take in one substep, so a light body does not shake.
/// </para>
/// <para>
/// Tyre: forward is the wheel object's forward (+z) turned by <see cref="SteerAngle"/> about its up,
/// laid on the ground; a cart turned 90 degrees about y drives along +x. Grip is load x friction x
/// stiffness, where friction is the larger of this collider's and the ground's
/// <see cref="Collider.Friction"/>. Motor torque pushes with torque / radius; brake torque takes out
/// the contact's forward motion with at most torque / radius, so it stops the body and holds it on
/// any slope its grip holds; sideways the contact's sliding is taken out. Each direction is limited
/// by its grip (what grip cannot give is the slip of <see cref="WheelHit"/>). The wheels of a body are
/// solved together in a few passes per substep, with gravity's pull of that substep included.
/// </para>
/// <para>
/// Spin: on the ground the wheel rolls with its contact, rpm = v / (2 pi r) x 60; in the air motor
/// and brake torque turn a disc of <see cref="Mass"/>, so a braked wheel stops, and a driven one
/// tops out at a rim speed of 25 m/s; on landing it takes the ground's speed again. A resting,
/// braked body may sleep; motor torque wakes it. A ray that starts inside the ground (a hard
/// landing) counts as fully compressed on a surface facing up the wheel's axis.
/// </para>
/// </summary>
public sealed class WheelCollider : Collider
{
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;

    [NonSerialized] internal readonly WheelState State = new();

    /// <summary>Top of the suspension travel in the object's space; default zero.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Tyre radius, metres, default 0.5, in (0, inf).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(value, 1e-3f);
    }

    /// <summary>Suspension travel, metres, default 0.3, in [0, inf).</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = MathF.Max(value, 0f);
    }

    /// <summary>Spring rate, N/m, default 35000.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m, default 4500.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Compression the spring rests at, as a fraction of the travel, default 0.5, in [0, 1].</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Mass of the wheel, kg, default 20; only its spin in the air uses it.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Drive torque, N·m, default 0; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m, default 0, in [0, inf).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle about the wheel's up axis, degrees, default 0.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Grip along the wheel's forward direction; stiffness default 1.</summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new(1f);

    /// <summary>Grip across the wheel; stiffness default 1.</summary>
    public WheelFrictionCurve SidewaysFriction { get; set; } = new(1f);

    /// <summary>Spin, revolutions per minute; positive when rolling forward.</summary>
    public float Rpm => State.AngularSpeed * 60f / (2f * MathF.PI);

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => State.Grounded;

    internal override bool HasShape => false;

    /// <summary>The ground contact of the last physics step; false (and a default hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = State.Grounded ? State.Hit : default;
        return State.Grounded;
    }

    /// <summary>World pose of the wheel: its centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var body = World is not null ? Owner : null;
        var bodyRotation = body is not null ? body.Rotation : Transform.Rotation;
        var top = Transform.TransformPoint(Center);
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        pos = top - (up * (body is null ? _suspensionDistance : State.Drop));
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, State.SpinAngle);
        rot = Transform.Rotation * steer * spin;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool solidBody)
    {
    }
}
