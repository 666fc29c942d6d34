using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cartload.Engine.Physics;

/// <summary>The wheel model of <see cref="WheelCollider"/>, one substep of all wheels of one body.</summary>
internal static class WheelSolver
{
    /// <summary>Grip passes per substep: wheels share one body, so each pass corrects what the others changed.</summary>
    private const int GripIterations = 4;

    /// <summary>Rim speed, m/s, a wheel spinning free in the air tops out at (the drive line's own losses).</summary>
    public const float MaxAirRimSpeed = 25f;

    /// <summary>Each wheel's mount and axes in its body's frame, while the wheel's transform and the body agree.</summary>
    public static void Mount(JBody body, WheelCollider w, WheelState s)
    {
        var inverse = Quaternion.Inverse(body.Orientation);
        var t = w.Transform;
        var rotation = t.Rotation;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f));
        s.MountOnBody = Vector3.Transform(t.TransformPoint(w.Center) - (Vector3)body.Position, inverse);
        s.UpOnBody = Vector3.Transform(Vector3.Transform(Vector3.UnitY, rotation), inverse);
        s.ForwardOnBody = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation * steer), inverse);
    }

    public static void SubStep(JBody body, List<WheelCollider> wheels, List<WheelState> states, IGroundProbe probe, Vector3 gravity, float h)
    {
        if (!Finite(body))
        {
            // The world mends a broken body after the step; until then its wheels push nothing.
            for (var k = 0; k < states.Count; k++)
            {
                states[k].Grounded = false;
                states[k].GroundBody = null;
            }

            return;
        }

        var gravityStep = body.AffectedByGravity ? gravity * h : Vector3.Zero;
        for (var k = 0; k < wheels.Count; k++)
        {
            Suspend(body, wheels[k], states[k], probe, h);
        }

        for (var pass = 0; pass < GripIterations; pass++)
        {
            for (var k = 0; k < states.Count; k++)
            {
                if (states[k].Grounded)
                {
                    Grip(body, states[k], gravityStep);
                }
            }
        }

        for (var k = 0; k < wheels.Count; k++)
        {
            Finish(body, wheels[k], states[k], h);
        }
    }

    /// <summary>Ray cast and suspension force; sets up the tyre frame for <see cref="Grip"/>.</summary>
    private static void Suspend(JBody body, WheelCollider w, WheelState s, IGroundProbe probe, float h)
    {
        var q = (Quaternion)body.Orientation;
        var top = (Vector3)body.Position + Vector3.Transform(s.MountOnBody, q);
        var up = Vector3.Normalize(Vector3.Transform(s.UpOnBody, q));
        var r = w.Radius;
        var travel = w.SuspensionDistance;
        if (!probe.Cast(top, -up, travel + r, body, w.GameObject.Layer, out var ground))
        {
            s.Grounded = false;
            s.GroundBody = null;
            return;
        }

        var p = ground.Point;
        if (!float.IsFinite(p.X + p.Y + p.Z + ground.Distance + ground.Normal.X + ground.Normal.Y + ground.Normal.Z))
        {
            s.Grounded = false;
            s.GroundBody = null;
            return;
        }

        s.Grounded = true;
        s.GroundBody = ground.MovingBody;
        s.Drop = Math.Clamp(ground.Distance - r, 0f, travel);
        var compression = travel - s.Drop;

        // Spring about the rest compression plus damper, along the body's up axis, never pulling.
        var closing = -Vector3.Dot(ContactVelocity(body, s, p), up);
        var damper = MathF.Min(w.Damper, EffectiveMass(body, p, up) / h);
        var load = MathF.Max(0f, (w.Spring * (compression - (w.TargetPosition * travel))) + (damper * closing));
        if (load > 0f)
        {
            body.ApplyImpulse(up * (load * h), p, wakeup: false);
        }

        var n = ground.Normal;
        var forwardAxis = Vector3.Transform(s.ForwardOnBody, q);
        var forward = forwardAxis - (n * Vector3.Dot(forwardAxis, n));
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), n);
        }

        s.ContactForward = Vector3.Normalize(forward);
        s.ContactSide = Vector3.Normalize(Vector3.Cross(n, s.ContactForward));
        s.MassForward = EffectiveMass(body, p, s.ContactForward);
        s.MassSide = EffectiveMass(body, p, s.ContactSide);
        var friction = MathF.Max(w.Friction, ground.Friction);
        s.GripForward = load * friction * w.ForwardFriction.Stiffness * h;
        s.GripSide = load * friction * w.SidewaysFriction.Stiffness * h;
        s.Drive = w.MotorTorque / r * h;
        s.BrakeLimit = MathF.Max(0f, w.BrakeTorque) / r * h;
        s.ForwardImpulse = 0f;
        s.BrakeImpulse = 0f;
        s.SideImpulse = 0f;
        s.Hit = new WheelHit { Point = p, Normal = n, Collider = ground.Collider, Force = load };
    }

    /// <summary>
    /// One pass of tyre grip with accumulated, clamped impulses: the motor pushes, the brake takes out
    /// forward motion up to its torque, the side slide is taken out, each within its grip. Gravity
    /// acts after this in the substep, so it is taken out here too: a held cart does not creep.
    /// </summary>
    private static void Grip(JBody body, WheelState s, Vector3 gravityStep)
    {
        var p = s.Hit.Point;
        var v = ContactVelocity(body, s, p) + gravityStep;
        var vf = Vector3.Dot(v, s.ContactForward);
        var vs = Vector3.Dot(v, s.ContactSide);

        var brake = Math.Clamp(s.ForwardImpulse - (vf * s.MassForward) - s.Drive, -s.BrakeLimit, s.BrakeLimit);
        var forward = Math.Clamp(s.Drive + brake, -s.GripForward, s.GripForward);
        var wantSide = s.SideImpulse - (vs * s.MassSide);
        var side = Math.Clamp(wantSide, -s.GripSide, s.GripSide);

        var impulse = (s.ContactForward * (forward - s.ForwardImpulse)) + (s.ContactSide * (side - s.SideImpulse));
        s.SlipForward = s.Drive + brake - forward;
        s.SlipSide = wantSide - side;
        s.ForwardImpulse = forward;
        s.BrakeImpulse = brake;
        s.SideImpulse = side;
        var size = impulse.LengthSquared();
        if (size > 0f && float.IsFinite(size))
        {
            body.ApplyImpulse(impulse, p, wakeup: false);
        }
    }

    private static void Finish(JBody body, WheelCollider w, WheelState s, float h)
    {
        if (!s.Grounded)
        {
            SpinInAir(w, s, h);
            return;
        }

        // On the ground the wheel rolls with its contact.
        var rolling = Vector3.Dot(PointVelocity(body, s.Hit.Point), s.ContactForward);
        s.AngularSpeed = float.IsFinite(rolling) ? rolling / w.Radius : 0f;
        s.SpinAngle = WrapAngle(s.SpinAngle + (s.AngularSpeed * h));
        var hit = s.Hit;
        hit.ForwardSlip = s.MassForward > 0f ? s.SlipForward / s.MassForward : 0f;
        hit.SidewaysSlip = s.MassSide > 0f ? s.SlipSide / s.MassSide : 0f;
        s.Hit = hit;
    }

    /// <summary>In the air the wheel is a disc turned by motor and brake torque.</summary>
    private static void SpinInAir(WheelCollider w, WheelState s, float h)
    {
        s.Drop = w.SuspensionDistance;
        var inertia = MathF.Max(0.5f * w.Mass * w.Radius * w.Radius, 1e-4f);
        var limit = MaxAirRimSpeed / w.Radius;
        var speed = float.IsFinite(s.AngularSpeed) ? s.AngularSpeed : 0f;
        var motor = w.MotorTorque / inertia * h;
        var brake = MathF.Max(0f, w.BrakeTorque) / inertia * h;
        speed = Math.Clamp(speed + (float.IsFinite(motor) ? motor : 0f), -limit, limit);
        if (float.IsFinite(brake))
        {
            speed = MathF.Abs(speed) <= brake ? 0f : speed - MathF.CopySign(brake, speed);
        }
        else
        {
            speed = 0f;
        }

        s.AngularSpeed = speed;
        s.SpinAngle = WrapAngle(s.SpinAngle + (speed * h));
    }

    private static bool Finite(JBody body)
    {
        var p = (Vector3)body.Position;
        var v = (Vector3)body.Velocity;
        var w = (Vector3)body.AngularVelocity;
        var q = (Quaternion)body.Orientation;
        return float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W);
    }

    private static float WrapAngle(float radians)
    {
        const float Turn = 2f * MathF.PI;
        return float.IsFinite(radians) ? radians - (Turn * MathF.Floor(radians / Turn)) : 0f;
    }

    private static Vector3 ContactVelocity(JBody body, WheelState s, Vector3 p) =>
        PointVelocity(body, p) - (s.GroundBody is { } ground ? PointVelocity(ground, p) : Vector3.Zero);

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    /// <summary>Mass the body shows to an impulse along <paramref name="direction"/> at <paramref name="point"/>.</summary>
    private static float EffectiveMass(JBody body, Vector3 point, Vector3 direction)
    {
        if (body.MotionType != MotionType.Dynamic)
        {
            return 0f;
        }

        var rn = Vector3.Cross(point - (Vector3)body.Position, direction);
        var turned = (Vector3)JVector.Transform(rn, body.Data.InverseInertiaWorld);
        var inverse = (1f / body.Mass) + Vector3.Dot(rn, turned);
        return inverse > 1e-9f ? 1f / inverse : 0f;
    }
}
