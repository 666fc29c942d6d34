using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Cartload.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Steps the world by <paramref name="dt"/> seconds, then delivers the contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var substeps = Math.Max(1, (int)MathF.Ceiling((dt / MaxSubstep) - 1e-4f));
        PushPoses(dt, dt / substeps);
        PrepareWheels();
        _world.SubstepCount = substeps;
        _stepIndex++;
        _world.Step(dt, false);
        PullPoses();
        GatherCollisions();
        DeliverContacts();
        Stepped?.Invoke(this);
    }

    /// <summary>Before the step: moved transforms, move targets, forces and drag go into the bodies.</summary>
    private void PushPoses(float dt, float substep)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.Transform.Version != rb.PoseVersion)
            {
                PullPose(rb);
            }

            if (rb.HasMoveTarget)
            {
                MoveTowardsTarget(rb, body, dt);
            }

            if (rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero)
            {
                body.Velocity += (Vector3)(((rb.PendingForce / rb.Mass) + rb.PendingAcceleration) * dt);
                rb.PendingForce = Vector3.Zero;
                rb.PendingAcceleration = Vector3.Zero;
            }

            if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero)
            {
                body.AngularVelocity += (Vector3)((rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt);
                rb.PendingTorque = Vector3.Zero;
                rb.PendingAngularAcceleration = Vector3.Zero;
            }

            if (rb.DampingDt != dt || rb.DampingDrag != rb.Drag || rb.DampingAngularDrag != rb.AngularDrag)
            {
                SetDamping(rb, body, dt);
            }

            rb.VelocityBeforeStep = body.Velocity;
            if (rb.ContinuousCollision)
            {
                Sweep(rb, body, substep);
            }
        }

        foreach (ref var pose in CollectionsMarshal.AsSpan(_staticPoses))
        {
            var t = pose.Transform;
            if (t.Version != pose.Version && pose.Collider.Body is not null)
            {
                pose.Version = t.Version;
                pose.Collider.PoseVersion = t.Version;
                MoveStatic(pose.Collider);
            }
        }
    }

    /// <summary>
    /// Continuous collision only while it earns its cost. A body is swept in the steps where it moves
    /// faster than <see cref="SweepSpeed"/> against what carries it (<see cref="CarrierOf"/>), or fast
    /// enough that one substep could carry it a third of the way through the thinnest static solid
    /// plus itself; a spin counts, against the carrier's, where it moves the body's surface. So cargo
    /// riding in a cart is not swept, while a piece thrown, dropped or landing is. It stops again
    /// below three quarters of those speeds, so it does not flicker.
    /// </summary>
    private void Sweep(Rigidbody rb, Jitter2.Dynamics.RigidBody body, float substep)
    {
        if (rb.IsKinematic)
        {
            return;
        }

        var carrierBody = CarrierOf(rb, body);
        var carrier = carrierBody is null ? Vector3.Zero : (Vector3)carrierBody.Velocity;
        var carrierSpin = carrierBody is null ? Vector3.Zero : (Vector3)carrierBody.AngularVelocity;
        var velocity = (Vector3)body.Velocity;
        var scale = body.EnableCcd ? 0.75f : 1f;
        var relative = (velocity - carrier).Length() + (SurfaceSpin(rb, body, carrierSpin) * rb.SweepReach);

        // The speed over the ground only matters when the carried one has not decided already.
        var sweep = relative > SweepSpeed * scale
            || velocity.Length() + (SurfaceSpin(rb, body, Vector3.Zero) * rb.SweepReach) > (_thinnestStatic + rb.SweepThickness) / (3f * substep) * scale;
        if (sweep != body.EnableCcd)
        {
            body.EnableCcd = sweep;
        }
    }

    /// <summary>
    /// What a body moves against: the heaviest moving body it touches; itself when it touches only
    /// lighter ones (a cart under its cargo: they sweep themselves against it); nothing when it rests
    /// on the road; and in the air, what it last rode on, where it will land.
    /// </summary>
    private static Jitter2.Dynamics.RigidBody? CarrierOf(Rigidbody rb, Jitter2.Dynamics.RigidBody body)
    {
        // The library lists contacts in an order hashed per process: ties go to the older body, so a
        // seeded run sweeps the same bodies in every process.
        Jitter2.Dynamics.RigidBody? heaviest = null;
        var grounded = false;
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Dynamic)
            {
                grounded = true;
            }
            else if (heaviest is null || other.Mass > heaviest.Mass || (other.Mass == heaviest.Mass && other.RigidBodyId < heaviest.RigidBodyId))
            {
                heaviest = other;
            }
        }

        if (heaviest is not null && heaviest.Mass < body.Mass)
        {
            return body;
        }

        if (heaviest is not null || grounded)
        {
            rb.SweepCarrier = heaviest;
            return heaviest;
        }

        return rb.SweepCarrier is { IsValid: true } last ? last : null;
    }

    /// <summary>The part of the body's spin against <paramref name="frame"/>'s that moves its surface, rad/s.</summary>
    private static float SurfaceSpin(Rigidbody rb, Jitter2.Dynamics.RigidBody body, Vector3 frame)
    {
        var w = (Vector3)body.AngularVelocity - frame;
        switch (rb.SweepSpin)
        {
            case SpinShape.Round:
                return 0f;
            case SpinShape.AboutAxis:
                var axis = Vector3.Transform(rb.SweepAxis, (Quaternion)body.Orientation);
                return (w - (Vector3.Dot(w, axis) * axis)).Length();
            default:
                return w.Length();
        }
    }

    /// <summary>
    /// Drag as the library's damping, which scales velocity by (1 - factor) each step: setting the
    /// velocity ourselves every step would keep bodies from falling asleep.
    /// </summary>
    private static void SetDamping(Rigidbody rb, Jitter2.Dynamics.RigidBody body, float dt)
    {
        rb.DampingDt = dt;
        rb.DampingDrag = rb.Drag;
        rb.DampingAngularDrag = rb.AngularDrag;
        body.Damping = (Factor(rb.Drag), Factor(rb.AngularDrag));

        float Factor(float drag) => Math.Clamp(drag * dt / (1f + (drag * dt)), 0f, 1f);
    }

    private static void MoveTowardsTarget(Rigidbody rb, Jitter2.Dynamics.RigidBody body, float dt)
    {
        rb.HasMoveTarget = false;
        var rotation = rb.MoveTargetRotation;
        var centre = rb.MoveTargetPosition + Vector3.Transform(rb.ComLocal, rotation);
        if (body.MotionType != MotionType.Kinematic)
        {
            body.Position = centre;
            body.Orientation = rotation;
            return;
        }

        // A kinematic body sweeps to its target so that what it meets is pushed, then stops.
        body.Velocity = (centre - (Vector3)body.Position) / dt;
        var delta = rotation * Quaternion.Inverse(body.Orientation);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        body.AngularVelocity = sinHalf > 1e-6f
            ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt)
            : Vector3.Zero;
        rb.StopAfterStep = true;
    }

    private static bool Finite(Jitter2.Dynamics.RigidBody body)
    {
        var p = (Vector3)body.Position;
        var v = (Vector3)body.Velocity;
        var w = (Vector3)body.AngularVelocity;
        var q = (Quaternion)body.Orientation;
        return float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W);
    }

    /// <summary>
    /// A body the step broke (NaN or infinite) goes back to its last good pose, at rest: left alone
    /// it would spread NaN to everything it touches and to the broad phase.
    /// </summary>
    private static void Mend(Rigidbody rb, Jitter2.Dynamics.RigidBody body)
    {
        var t = rb.Transform;
        var rotation = t.Rotation;
        var centre = t.Position + Vector3.Transform(rb.ComLocal, rotation);
        if (!float.IsFinite(centre.X + centre.Y + centre.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            centre = rb.ComLocal;
            rotation = Quaternion.Identity;
            t.SetPositionAndRotation(Vector3.Zero, rotation);
        }

        body.Position = centre;
        body.Orientation = Quaternion.Normalize(rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rb.PoseVersion = t.Version;
        Cartload.Engine.Core.Log.Warning($"The body of '{rb.Name}' broke in a physics step (not a number); it was put back at rest where it last was.");
    }

    /// <summary>After the step: transforms take the bodies' poses.</summary>
    private void PullPoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.StopAfterStep)
            {
                rb.StopAfterStep = false;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            if (!body.IsActive && rb.PoseVersion == rb.Transform.Version)
            {
                continue;
            }

            if (!Finite(body))
            {
                Mend(rb, body);
                continue;
            }

            var w = (Vector3)body.AngularVelocity;
            var limit = rb.MaxAngularVelocity;
            if (w.LengthSquared() > limit * limit)
            {
                body.AngularVelocity = w * (limit / w.Length());
            }

            var rotation = (Quaternion)body.Orientation;
            var t = rb.Transform;
            t.SetPositionAndRotation((Vector3)body.Position - Vector3.Transform(rb.ComLocal, rotation), rotation);
            rb.PoseVersion = t.Version;
        }
    }
}
