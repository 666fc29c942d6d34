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

        // Every wheel impulse of the substep goes into one copy of the body's motion, written back
        // once: each velocity write on a body with continuous collision refits it in the broad phase.
        var motion = new Motion(body);
        var gravityStep = body.AffectedByGravity ? gravity * h : Vector3.Zero;
        for (var k = 0; k < wheels.Count; k++)
        {
            Suspend(ref motion, body, wheels[k], states[k], probe, h);
        }

        for (var pass = 0; pass < GripIterations; pass++)
        {
            for (var k = 0; k < states.Count; k++)
            {
                if (states[k].Grounded)
                {
                    Grip(ref motion, states[k], gravityStep);
                }
            }
        }

        motion.WriteBack(body);
        for (var k = 0; k < wheels.Count; k++)
        {
            Finish(ref motion, wheels[k], states[k], h);
        }
    }

    /// <summary>Ray cast and suspension force; sets up the tyre frame for <see cref="Grip"/>.</summary>
    private static void Suspend(ref Motion body, JBody native, WheelCollider w, WheelState s, IGroundProbe probe, float h)
    {
        var q = body.Orientation;
        var top = body.Position + Vector3.Transform(s.MountOnBody, q);
        var up = Vector3.Normalize(Vector3.Transform(s.UpOnBody, q));
        var r = w.Radius;
        var travel = w.SuspensionDistance;
        if (!probe.Cast(top, -up, travel + r, native, w.GameObject.Layer, out var ground))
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
        var closing = -Vector3.Dot(ContactVelocity(ref body, s, p), up);
        var damper = MathF.Min(w.Damper, body.EffectiveMass(p, up) / h);
        var load = MathF.Max(0f, (w.Spring * (compression - (w.TargetPosition * travel))) + (damper * closing));
        if (load > 0f)
        {
            body.ApplyImpulse(up * (load * h), p);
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
        s.MassForward = body.EffectiveMass(p, s.ContactForward);
        s.MassSide = body.EffectiveMass(p, s.ContactSide);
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
    private static void Grip(ref Motion body, WheelState s, Vector3 gravityStep)
    {
        var p = s.Hit.Point;
        var v = ContactVelocity(ref body, s, p) + gravityStep;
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
            body.ApplyImpulse(impulse, p);
        }
    }

    private static void Finish(ref Motion body, WheelCollider w, WheelState s, float h)
    {
        if (!s.Grounded)
        {
            SpinInAir(w, s, h);
            return;
        }

        // On the ground the wheel rolls with its contact.
        var rolling = Vector3.Dot(body.PointVelocity(s.Hit.Point), s.ContactForward);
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

    private static Vector3 ContactVelocity(ref Motion body, WheelState s, Vector3 p) =>
        body.PointVelocity(p) - (s.GroundBody is { } ground ? PointVelocity(ground, p) : Vector3.Zero);

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    /// <summary>A body's pose, mass and velocities for one substep of its wheels; impulses change the copy only.</summary>
    private struct Motion
    {
        public readonly Vector3 Position;
        public readonly Quaternion Orientation;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
        private readonly JVector _inverseMass;
        private readonly JSymmetricMatrix _inverseInertia;
        private readonly bool _dynamic;
        private readonly Vector3 _startVelocity;
        private readonly Vector3 _startAngularVelocity;

        public Motion(JBody body)
        {
            ref var data = ref body.Data;
            Position = data.Position;
            Orientation = data.Orientation;
            Velocity = data.Velocity;
            AngularVelocity = data.AngularVelocity;
            _startVelocity = Velocity;
            _startAngularVelocity = AngularVelocity;
            _inverseMass = data.InverseMassVector;
            _inverseInertia = data.InverseInertiaWorld;
            _dynamic = body.MotionType == MotionType.Dynamic;
        }

        public readonly Vector3 PointVelocity(Vector3 point) =>
            Velocity + Vector3.Cross(AngularVelocity, point - Position);

        public void ApplyImpulse(Vector3 impulse, Vector3 point)
        {
            if (!_dynamic)
            {
                return;
            }

            Velocity += impulse * (Vector3)_inverseMass;
            AngularVelocity += (Vector3)JVector.Transform(Vector3.Cross(point - Position, impulse), _inverseInertia);
        }

        /// <summary>Mass the body shows to an impulse along <paramref name="direction"/> at <paramref name="point"/>.</summary>
        public readonly float EffectiveMass(Vector3 point, Vector3 direction)
        {
            if (!_dynamic)
            {
                return 0f;
            }

            var rn = Vector3.Cross(point - Position, direction);
            var turned = (Vector3)JVector.Transform(rn, _inverseInertia);
            var inverse = Vector3.Dot(direction * direction, (Vector3)_inverseMass) + Vector3.Dot(rn, turned);
            return inverse > 1e-9f ? 1f / inverse : 0f;
        }

        /// <summary>The summed change goes into the body in one write of each velocity that changed.</summary>
        public readonly void WriteBack(JBody body)
        {
            if (Velocity != _startVelocity)
            {
                body.Velocity = Velocity;
            }

            if (AngularVelocity != _startAngularVelocity)
            {
                body.AngularVelocity = AngularVelocity;
            }
        }
    }
}
