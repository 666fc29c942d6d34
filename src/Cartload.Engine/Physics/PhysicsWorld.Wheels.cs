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

    /// <summary>Grip passes per substep: wheels share one body, so each pass corrects what the others changed.</summary>
    private const int GripIterations = 4;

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
            if (!body.IsActive)
            {
                // A resting cart sleeps until a motor or something else wakes it.
                if (AnyMotor(rb))
                {
                    body.SetActivationState(true);
                }

                continue;
            }

            var wheels = rb.Wheels;
            for (var k = 0; k < wheels.Count; k++)
            {
                Suspend(body, wheels[k], h);
            }

            for (var pass = 0; pass < GripIterations; pass++)
            {
                for (var k = 0; k < wheels.Count; k++)
                {
                    if (wheels[k].Grounded)
                    {
                        Grip(body, wheels[k], h);
                    }
                }
            }

            for (var k = 0; k < wheels.Count; k++)
            {
                FinishWheel(body, wheels[k], h);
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

    /// <summary>Ray cast and suspension force; sets up the tyre frame for <see cref="Grip"/>.</summary>
    private void Suspend(JBody body, WheelCollider w, float h)
    {
        var q = (Quaternion)body.Orientation;
        var top = (Vector3)body.Position + Vector3.Transform(w.MountOnBody, q);
        var up = Vector3.Normalize(Vector3.Transform(w.UpOnBody, q));
        var r = w.Radius;
        var travel = w.SuspensionDistance;
        var mask = (int)_layerCollides[w.GameObject.Layer];
        if (!CastRay(top, -up, travel + r, mask, body, out var ground))
        {
            w.Grounded = false;
            w.GroundBody = null;
            return;
        }

        var p = ground.Point;
        w.Grounded = true;
        w.GroundBody = ground.Collider!.Owner?.Body;
        w.Drop = Math.Clamp(ground.Distance - r, 0f, travel);
        var compression = travel - w.Drop;

        // Spring about the rest compression plus damper, along the body's up axis, never pulling.
        var closing = -Vector3.Dot(ContactVelocity(body, w, p), up);
        var damper = MathF.Min(w.Damper, EffectiveMass(body, p, up) / h);
        var load = MathF.Max(0f, (w.Spring * (compression - (w.TargetPosition * travel))) + (damper * closing));
        if (load > 0f)
        {
            body.ApplyImpulse(up * (load * h), p, wakeup: false);
        }

        var n = ground.Normal;
        var forwardAxis = Vector3.Transform(w.ForwardOnBody, q);
        var forward = forwardAxis - (n * Vector3.Dot(forwardAxis, n));
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), n);
        }

        w.ContactForward = Vector3.Normalize(forward);
        w.ContactSide = Vector3.Normalize(Vector3.Cross(n, w.ContactForward));
        w.MassForward = EffectiveMass(body, p, w.ContactForward);
        w.MassSide = EffectiveMass(body, p, w.ContactSide);
        var friction = MathF.Max(w.Friction, ground.Collider.Friction);
        w.GripForward = load * friction * w.ForwardFriction.Stiffness * h;
        w.GripSide = load * friction * w.SidewaysFriction.Stiffness * h;
        w.Drive = w.MotorTorque / r * h;
        w.BrakeLimit = MathF.Max(0f, w.BrakeTorque) / r * h;
        w.ForwardImpulse = 0f;
        w.BrakeImpulse = 0f;
        w.SideImpulse = 0f;
        w.Hit = new WheelHit { Point = p, Normal = n, Collider = ground.Collider, Force = load };
    }

    /// <summary>
    /// One pass of tyre grip with accumulated, clamped impulses: the motor pushes, the brake takes out
    /// forward motion up to its torque, the side slide is taken out, each within its grip. Gravity
    /// acts after this in the substep, so it is taken out here too: a held cart does not creep.
    /// </summary>
    private void Grip(JBody body, WheelCollider w, float h)
    {
        var p = w.Hit.Point;
        var v = ContactVelocity(body, w, p);
        if (body.AffectedByGravity)
        {
            v += (Vector3)_world.Gravity * h;
        }

        var vf = Vector3.Dot(v, w.ContactForward);
        var vs = Vector3.Dot(v, w.ContactSide);

        var brake = Math.Clamp(w.ForwardImpulse - (vf * w.MassForward) - w.Drive, -w.BrakeLimit, w.BrakeLimit);
        var forward = Math.Clamp(w.Drive + brake, -w.GripForward, w.GripForward);
        var side = Math.Clamp(w.SideImpulse - (vs * w.MassSide), -w.GripSide, w.GripSide);

        var impulse = (w.ContactForward * (forward - w.ForwardImpulse)) + (w.ContactSide * (side - w.SideImpulse));
        w.SlipForward = (w.Drive + brake) - forward;
        w.SlipSide = (w.SideImpulse - (vs * w.MassSide)) - side;
        w.ForwardImpulse = forward;
        w.BrakeImpulse = brake;
        w.SideImpulse = side;
        if (impulse.LengthSquared() > 0f)
        {
            body.ApplyImpulse(impulse, p, wakeup: false);
        }
    }

    private static void FinishWheel(JBody body, WheelCollider w, float h)
    {
        if (!w.Grounded)
        {
            SpinInAir(w, h);
            return;
        }

        // On the ground the wheel rolls with its contact.
        var rolling = Vector3.Dot(PointVelocity(body, w.Hit.Point), w.ContactForward);
        w.AngularSpeed = rolling / w.Radius;
        w.SpinAngle = WrapAngle(w.SpinAngle + (w.AngularSpeed * h));
        var hit = w.Hit;
        hit.ForwardSlip = w.MassForward > 0f ? w.SlipForward / w.MassForward : 0f;
        hit.SidewaysSlip = w.MassSide > 0f ? w.SlipSide / w.MassSide : 0f;
        w.Hit = hit;
    }

    private static Vector3 ContactVelocity(JBody body, WheelCollider w, Vector3 p) =>
        PointVelocity(body, p) - (w.GroundBody is { } ground ? PointVelocity(ground, p) : Vector3.Zero);

    /// <summary>In the air the wheel is a disc turned by motor and brake torque.</summary>
    private static void SpinInAir(WheelCollider w, float h)
    {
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
