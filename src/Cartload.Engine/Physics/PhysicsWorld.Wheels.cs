using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cartload.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly World.WorldStep _onPreSubStep;

    /// <summary>Before the step, while transforms and bodies agree: each wheel's mount and axes in its body's frame.</summary>
    private void PrepareWheels()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count == 0)
            {
                continue;
            }

            var body = rb.Body!;
            var inverse = Quaternion.Inverse(body.Orientation);
            var centre = (Vector3)body.Position;
            foreach (var w in rb.Wheels)
            {
                var t = w.Transform;
                var rotation = t.Rotation;
                var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f));
                w.MountOnBody = Vector3.Transform(t.TransformPoint(w.Center) - centre, inverse);
                w.UpOnBody = Vector3.Transform(Vector3.Transform(Vector3.UnitY, rotation), inverse);
                w.ForwardOnBody = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation * steer), inverse);
            }
        }
    }

    private void OnPreSubStep(TimeStep step)
    {
        var h = (float)step.SubstepDt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count == 0 || rb.IsKinematic)
            {
                continue;
            }

            var body = rb.Body!;
            if (!body.IsActive && !AnyMotor(rb))
            {
                continue;
            }

            foreach (var w in rb.Wheels)
            {
                UpdateWheel(rb, body, w, h);
            }
        }
    }

    private static bool AnyMotor(Rigidbody rb)
    {
        foreach (var w in rb.Wheels)
        {
            if (w.MotorTorque != 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One substep of one wheel: suspension, then drive, brake and side grip at the contact (see <see cref="WheelCollider"/>).</summary>
    private void UpdateWheel(Rigidbody rb, JBody body, WheelCollider w, float h)
    {
        var q = (Quaternion)body.Orientation;
        var centre = (Vector3)body.Position;
        var top = centre + Vector3.Transform(w.MountOnBody, q);
        var up = Vector3.Normalize(Vector3.Transform(w.UpOnBody, q));
        var r = w.Radius;
        var travel = w.SuspensionDistance;
        var mask = (int)_layerCollides[w.GameObject.Layer];
        if (!CastRay(top, -up, travel + r, mask, body, out var ground))
        {
            SpinInAir(w, h);
            return;
        }

        var drop = Math.Clamp(ground.Distance - r, 0f, travel);
        var compression = travel - drop;
        var p = ground.Point;
        var groundBody = ground.Collider!.Owner;
        var contactVelocity = PointVelocity(body, p) - (groundBody?.Body is { } gb ? PointVelocity(gb, p) : Vector3.Zero);

        // Suspension along the body's up axis: spring about the rest compression plus damper, never pulling.
        var massAlongUp = EffectiveMass(body, p, up);
        var closing = -Vector3.Dot(contactVelocity, up);
        var damper = MathF.Min(w.Damper, massAlongUp / h);
        var load = MathF.Max(0f, (w.Spring * (compression - (w.TargetPosition * travel))) + (damper * closing));
        if (load > 0f)
        {
            body.ApplyImpulse(up * (load * h), p);
        }

        // Tyre frame on the ground.
        var n = ground.Normal;
        var forwardAxis = Vector3.Transform(w.ForwardOnBody, q);
        var forward = forwardAxis - (n * Vector3.Dot(forwardAxis, n));
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), n);
        }

        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(n, forward));
        var friction = MathF.Max(w.Friction, ground.Collider.Friction);

        contactVelocity = PointVelocity(body, p) - (groundBody?.Body is { } gb2 ? PointVelocity(gb2, p) : Vector3.Zero);
        var vf = Vector3.Dot(contactVelocity, forward);
        var vs = Vector3.Dot(contactVelocity, side);

        // Forward: motor pushes, the brake takes out forward motion up to its torque, grip limits both.
        var massForward = EffectiveMass(body, p, forward);
        var drive = w.MotorTorque / r * h;
        var brakeLimit = MathF.Max(0f, w.BrakeTorque) / r * h;
        var brake = Math.Clamp(-((vf * massForward) + drive), -brakeLimit, brakeLimit);
        var wantForward = drive + brake;
        var gripForward = load * friction * w.ForwardFriction.Stiffness * h;
        var forwardImpulse = Math.Clamp(wantForward, -gripForward, gripForward);

        // Sideways: the contact's sliding is taken out, up to the grip.
        var massSide = EffectiveMass(body, p, side);
        var wantSide = -vs * massSide;
        var gripSide = load * friction * w.SidewaysFriction.Stiffness * h;
        var sideImpulse = Math.Clamp(wantSide, -gripSide, gripSide);

        var impulse = (forward * forwardImpulse) + (side * sideImpulse);
        if (impulse.LengthSquared() > 0f)
        {
            body.ApplyImpulse(impulse, p);
        }

        var rolling = Vector3.Dot(PointVelocity(body, p), forward);
        w.AngularSpeed = rolling / r;
        w.SpinAngle = WrapAngle(w.SpinAngle + (w.AngularSpeed * h));
        w.Drop = drop;
        w.Grounded = true;
        w.Hit = new WheelHit
        {
            Point = p,
            Normal = n,
            Collider = ground.Collider,
            Force = load,
            ForwardSlip = (wantForward - forwardImpulse) / massForward,
            SidewaysSlip = (wantSide - sideImpulse) / massSide,
        };
        _ = rb;
    }

    /// <summary>In the air the wheel is a disc turned by motor and brake torque.</summary>
    private static void SpinInAir(WheelCollider w, float h)
    {
        w.Grounded = false;
        w.Drop = w.SuspensionDistance;
        var inertia = MathF.Max(0.5f * w.Mass * w.Radius * w.Radius, 1e-4f);
        var speed = w.AngularSpeed + (w.MotorTorque / inertia * h);
        var brake = MathF.Max(0f, w.BrakeTorque) / inertia * h;
        speed = MathF.Abs(speed) <= brake ? 0f : speed - (MathF.Sign(speed) * brake);
        w.AngularSpeed = speed;
        w.SpinAngle = WrapAngle(w.SpinAngle + (speed * h));
    }

    private static float WrapAngle(float radians)
    {
        const float Turn = 2f * MathF.PI;
        return radians - (Turn * MathF.Floor(radians / Turn));
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    /// <summary>Mass the body shows to an impulse along <paramref name="direction"/> at <paramref name="point"/>.</summary>
    private static float EffectiveMass(JBody body, Vector3 point, Vector3 direction)
    {
        var rn = Vector3.Cross(point - (Vector3)body.Position, direction);
        var turned = (Vector3)JVector.Transform(rn, body.Data.InverseInertiaWorld);
        var inverse = (1f / body.Mass) + Vector3.Dot(rn, turned);
        return inverse > 1e-9f ? 1f / inverse : 0f;
    }
}
