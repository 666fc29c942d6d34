using System.Numerics;
using System.Runtime.InteropServices;
using Cartload.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cartload.Engine.Physics;

/// <summary>
/// The physics world of the host: one Jitter2 world stepped once per fixed step, after every
/// physics-step callback, single-threaded, in substeps of at most <see cref="MaxSubstep"/> seconds.
/// Colliders and bodies join it when enabled and leave it when disabled or destroyed; contact
/// callbacks follow each step in a fixed order (by the colliders' creation order).
/// </summary>
public sealed partial class PhysicsWorld : IHostSystem
{
    /// <summary>Longest substep, seconds.</summary>
    public const float MaxSubstep = 0.01f;

    /// <summary>
    /// Speed, m/s, against what carries it, above which a body with continuous collision is swept.
    /// Measured on the shipped levels: sweeping only above 2 m/s keeps the balance that sweeping
    /// every step gave (careful throttle wins 85-100 % of runs per level) at about half the cost;
    /// sweeping only against tunnelling bounced more cargo out of the tank (careful won 65-75 % on
    /// some of levels 10-12).
    /// </summary>
    public const float SweepSpeed = 2f;

    private static PhysicsWorld? _current;

    // The library's world of the last level, cleared: its pools, sets and buffers have grown to what
    // a level needs, and a fresh world would grow them again inside the next level's first steps.
    private static World? _spare;

    private readonly World _world = TakeSpare();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _statics = [];

    // The statics with a body, with their transforms and the pose they were placed at, in one
    // tight array: checked every step for moves, and a level has hundreds of them.
    private readonly List<StaticPose> _staticPoses = [];
    private readonly Dictionary<(float Friction, float Bounciness), JBody> _sharedStatics = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private List<Collider>? _colliderScratch = [];
    private readonly uint[] _layerCollides = new uint[32];

    // The thinnest solid static placed so far, metres: what a fast body could pass through in one substep.
    private float _thinnestStatic = float.PositiveInfinity;

    private PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        for (var i = 0; i < PooledPairs; i++)
        {
            _pairPool.Push(new ContactPair());
        }

        // The library's pair set is ordered by a hash seeded per process; only the deterministic
        // solver orders contacts by something stable, so a seeded run replays in any process.
        _world.SolveMode = SolveMode.Deterministic;

        // One pass of sweeps a step: later passes re-sweep only bodies that met something this step,
        // each with another query of the tree; dropping them cut a fifth off a headless run and left
        // the balance of the levels where it was.
        _world.CcdIterations = 1;
        _world.BroadPhaseFilter = new BroadFilter(this);

        // A static trigger over the road would otherwise pair with every triangle under it, and the
        // library walks each such pair every step only to find nothing moving.
        _world.DynamicTree.Filter = MovingPairsOnly;
        _world.PreSubStep += _onPreSubStep = OnPreSubStep;
        _rayPre = RayPreFilter;
    }

    private static World TakeSpare()
    {
        var world = _spare ?? new World();
        _spare = null;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        return world;
    }

    /// <summary>The host's world, made and added to the frame on first use; a host reset drops it.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (_current is null)
            {
                _current = new PhysicsWorld();
                Host.AddSystem(_current);
            }

            return _current;
        }
    }

    /// <summary>The world if one was made since the last reset.</summary>
    internal static PhysicsWorld? Existing => _current;

    /// <summary>Gravity, m/s², default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Bodies in the library's world: one per rigid body, one per static material in use and one per moved static collider.</summary>
    public int BodyCount => _world.RigidBodies.Count - 1;

    /// <summary>The library's world, for tools that measure it.</summary>
    internal World Native => _world;

    void IHostSystem.FixedStep(float dt) => Step(dt);

    void IHostSystem.Reset()
    {
        foreach (var rb in _bodies)
        {
            foreach (var c in rb.Colliders)
            {
                Forget(c);
            }

            rb.Body = null;
            rb.World = null;
            rb.Colliders.Clear();
            rb.Wheels.Clear();
            rb.WheelStates.Clear();
        }

        foreach (var c in _statics)
        {
            Forget(c);
        }

        _bodies.Clear();
        _statics.Clear();
        _staticPoses.Clear();
        _sharedStatics.Clear();
        _shapeOwners.Clear();
        _pairs.Clear();

        // Cleared, the library's world keeps its unmanaged memory and grown pools: kept for the next
        // world, one at most.
        _world.PreSubStep -= _onPreSubStep;
        _world.BroadPhaseFilter = null;
        _world.Clear();
        _spare?.Dispose();
        _spare = _world;

        if (_current == this)
        {
            _current = null;
        }

        static void Forget(Collider c)
        {
            c.World = null;
            c.Owner = null;
            c.Body = null;
            c.Shapes.Clear();
        }
    }

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        else
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerCollides[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0-31.");
        }
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.DampingDt = -1f;
        rb.Body = body;
        rb.World = this;
        _bodies.Add(rb);

        // Colliders already in the world below this body (enabled before it) move onto it. A piece
        // spawned from a contact callback is made inside a step, so the list is reused; taken out
        // while in use, so a body made meanwhile gets a list of its own.
        var below = _colliderScratch ?? [];
        _colliderScratch = null;
        rb.GameObject.CollectInChildren(below, includeInactive: false);
        for (var i = 0; i < below.Count; i++)
        {
            var c = below[i];
            if (c.World == this && c.Owner != rb && FindOwner(c) == rb)
            {
                DetachCollider(c);
                c.World = this;
                AttachToBody(c, rb, rebuild: false);
            }
        }

        below.Clear();
        _colliderScratch = below;

        BuildBody(rb);
        MakeRoom(body);
        rb.TakeStoredVelocities(body);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is null)
        {
            return;
        }

        rb.KeepVelocities(rb.Body);
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders)
        {
            DropPairsOf(c);
            UnmapShapes(c);
            c.World = null;
            c.Owner = null;
            c.Body = null;
        }

        rb.Colliders.Clear();
        rb.Wheels.Clear();
        rb.WheelStates.Clear();
        _world.Remove(rb.Body);
        _bodies.Remove(rb);
        rb.Body = null;
        rb.World = null;
        rb.PoseVersion = int.MinValue;

        // Only the body went (its object is still active): its colliders stay, on whatever is above or as static.
        if (rb.GameObject.ActiveInHierarchy && !rb.IsDestroyed)
        {
            foreach (var c in colliders)
            {
                if (c.IsActiveAndEnabled && !c.IsDestroyed)
                {
                    AddCollider(c);
                }
            }
        }
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.World == this)
        {
            ApplyMass(rb);
        }
    }

    internal void RefreshMotion(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            rb.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (!rb.IsKinematic)
            {
                ApplyMass(rb);
            }

            rb.Body.SetActivationState(true);
        }
    }

    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.World == this)
        {
            BuildBody(rb);
        }
    }

    /// <summary>
    /// Moves the body to its transform's pose now (a script set the pose). A pose within a tenth of a
    /// millimetre and a hundredth of a degree is left alone: moving a body drops its contacts' warm
    /// start, and scripts that pin a pose every step (the cart's heading) would shake its cargo.
    /// </summary>
    internal void PullPose(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        var t = rb.Transform;
        rb.PoseVersion = t.Version;
        var rotation = t.Rotation;
        var centre = t.Position + Vector3.Transform(rb.ComLocal, rotation);
        var body = rb.Body;
        if (!float.IsFinite(centre.X + centre.Y + centre.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            // A broken pose never reaches the solver; the transform takes the body's back after the step.
            rb.PoseVersion = int.MinValue;
            return;
        }

        var moved = Vector3.DistanceSquared(centre, body.Position) > 1e-8f;
        var delta = rotation * Quaternion.Conjugate(body.Orientation);
        var turned = new Vector3(delta.X, delta.Y, delta.Z).LengthSquared() > 1e-8f;
        if (!moved && !turned)
        {
            return;
        }

        body.Position = centre;
        body.Orientation = rotation;
        body.SetActivationState(true);
    }

    private Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && rb.World == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Makes every shape of the body's colliders again, around the centre of mass, and sets mass and material.</summary>
    private void BuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        foreach (var c in rb.Colliders)
        {
            UnmapShapes(c);
        }

        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var frame = BodyFrame(rb.Transform);
        Matrix4x4.Invert(frame, out var toFrame);
        rb.ComLocal = rb.CenterOfMassOverride ?? SolidCentre(rb, toFrame);
        var toCom = toFrame * Matrix4x4.CreateTranslation(-rb.ComLocal);

        foreach (var c in rb.Colliders)
        {
            if (!c.HasShape)
            {
                continue;
            }

            _shapeScratch.Clear();
            c.CreateShapes(_shapeScratch, c.Transform.LocalToWorld * toCom, solidBody: !c.IsTrigger);
            AddShapes(c, body);
        }

        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        MeasureSweep(rb);
        body.AllowedMotion = AllowedMotion(rb.Constraints);
        ApplyMass(rb);
        ApplyMaterial(rb);
        PullPose(rb);
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints frozen)
    {
        var allowed = MotionAxes.All;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    /// <summary>The body's thickest solid part and its reach from the centre of mass, for the sweep rule.</summary>
    private static void MeasureSweep(Rigidbody rb)
    {
        var thickness = 0f;
        var reach = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || !c.HasShape)
            {
                continue;
            }

            thickness = MathF.Max(thickness, c.Thickness);
            foreach (var shape in c.Shapes)
            {
                reach = MathF.Max(reach, Reach(shape));
            }
        }

        rb.SweepThickness = thickness;
        rb.SweepReach = reach;
        (rb.SweepSpin, rb.SweepAxis) = SpinOf(rb);
        rb.Body!.EnableCcd = false;
    }

    /// <summary>
    /// How far the shape's surface reaches from the centre of mass: the farthest of its support points
    /// towards the faces, edges and corners of a cube, exact for boxes, balls and capsules.
    /// </summary>
    private static float Reach(RigidBodyShape shape)
    {
        var reach = 0f;
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    if (x != 0 || y != 0 || z != 0)
                    {
                        shape.SupportMap(JVector.Normalize(new JVector(x, y, z)), out var far);
                        reach = MathF.Max(reach, ((Vector3)far).Length());
                    }
                }
            }
        }

        return reach;
    }

    /// <summary>
    /// A body of one ball or capsule about its centre of mass turns inside its own surface (a ball
    /// always, a capsule about its axis), so a rolling barrel or melon sweeps no more than it slides.
    /// </summary>
    private static (SpinShape Spin, Vector3 Axis) SpinOf(Rigidbody rb)
    {
        RigidBodyShape? only = null;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || !c.HasShape)
            {
                continue;
            }

            foreach (var shape in c.Shapes)
            {
                if (only is not null)
                {
                    return (SpinShape.Any, Vector3.Zero);
                }

                only = shape;
            }
        }

        var inner = only;
        var turn = JMatrix.Identity;
        if (only is TransformedShape placed)
        {
            if (((Vector3)placed.Translation).Length() > 1e-3f)
            {
                return (SpinShape.Any, Vector3.Zero);
            }

            inner = placed.OriginalShape;
            turn = placed.Transformation;
        }

        return inner switch
        {
            SphereShape => (SpinShape.Round, Vector3.Zero),
            CapsuleShape or CylinderShape => (SpinShape.AboutAxis, Vector3.Normalize(JVector.Transform(JVector.UnitY, turn))),
            _ => (SpinShape.Any, Vector3.Zero),
        };
    }

    private Vector3 SolidCentre(Rigidbody rb, Matrix4x4 toFrame)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var c in rb.Colliders)
        {
            if (!c.HasShape || c.IsTrigger)
            {
                continue;
            }

            _shapeScratch.Clear();
            c.CreateShapes(_shapeScratch, c.Transform.LocalToWorld * toFrame, solidBody: true);
            foreach (var shape in _shapeScratch)
            {
                shape.CalculateMassInertia(out _, out var com, out var mass);
                sum += (Vector3)com * mass;
                total += mass;
            }
        }

        return total > 1e-9f ? sum / total : Vector3.Zero;
    }

    /// <summary>Inertia from the solid shapes (triggers weigh nothing), scaled to the body's mass.</summary>
    private static void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            return;
        }

        float m11 = 0, m12 = 0, m13 = 0, m22 = 0, m23 = 0, m33 = 0, total = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var inertia, out _, out var mass);
                m11 += inertia.M11;
                m12 += inertia.M12;
                m13 += inertia.M13;
                m22 += inertia.M22;
                m23 += inertia.M23;
                m33 += inertia.M33;
                total += mass;
            }
        }

        var mass1 = rb.Mass;
        if (total < 1e-9f)
        {
            // No solid shape: a solid ball of half a metre.
            var i = 0.1f * mass1;
            body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), mass1);
            return;
        }

        var k = mass1 / total;
        body.SetMassInertia(new JSymmetricMatrix(m11 * k, m12 * k, m13 * k, m22 * k, m23 * k, m33 * k), mass1);
    }

    private static void ApplyMaterial(Rigidbody rb)
    {
        var friction = 0f;
        var bounce = 0f;
        var any = false;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || !c.HasShape)
            {
                continue;
            }

            friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
            bounce = any ? MathF.Max(bounce, c.Bounciness) : c.Bounciness;
            any = true;
        }

        if (any)
        {
            rb.Body!.Friction = friction;
            rb.Body.Restitution = bounce;
        }
    }

    /// <summary>The object's position and rotation without its scale: the frame a body moves.</summary>
    private static Matrix4x4 BodyFrame(Transform t) =>
        Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        c.World = this;
        var owner = FindOwner(c);
        if (owner is not null)
        {
            AttachToBody(c, owner, rebuild: true);
        }
        else
        {
            AttachStatic(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        DetachCollider(c);
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        if (c.Owner is not null)
        {
            BuildBody(c.Owner);
        }
        else
        {
            DetachCollider(c);
            c.World = this;
            AttachStatic(c);
        }
    }

    internal void RefreshMaterial(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        if (c.Owner is not null)
        {
            ApplyMaterial(c.Owner);
        }
        else if (c.Body is not null && c.MovesAlone)
        {
            c.Body.Friction = c.Friction;
            c.Body.Restitution = c.Bounciness;
        }
        else if (c.Body is not null)
        {
            // The library keeps friction per body: a shared static body's material is its group's.
            PlaceStatic(c);
        }
    }

    /// <summary>A collider's object changed layer: its shapes go through the broad phase again.</summary>
    internal void OnLayerChanged(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { World: not null } c && c.World == this)
            {
                RebuildCollider(c);
            }
        }
    }

    private void AttachToBody(Collider c, Rigidbody rb, bool rebuild)
    {
        c.Owner = rb;
        c.Body = rb.Body;
        rb.Colliders.Add(c);
        if (c is WheelCollider w)
        {
            rb.Wheels.Add(w);
            rb.WheelStates.Add(w.State);
            return;
        }

        if (rebuild)
        {
            BuildBody(rb);
        }
    }

    private void AttachStatic(Collider c)
    {
        c.Owner = null;
        _statics.Add(c);
        if (!c.HasShape)
        {
            c.Body = null;
            return;
        }

        var t = c.Transform;
        c.PoseVersion = t.Version;
        _staticPoses.Add(new StaticPose(t, c, t.Version));
        PlaceStatic(c);
    }

    /// <summary>
    /// Makes a static collider's shapes again, on the shared static body of its material or, once it
    /// has moved, on a body of its own. Shared bodies keep a level's hundreds of tiles from being
    /// hundreds of bodies, each growing its own contact set in the step that first touches it.
    /// Pairs are kept: the collider stays in the world.
    /// </summary>
    private void PlaceStatic(Collider c)
    {
        TakeStaticShapes(c);
        var t = c.Transform;
        _shapeScratch.Clear();
        JBody body;
        if (c.MovesAlone)
        {
            var frame = BodyFrame(t);
            Matrix4x4.Invert(frame, out var toFrame);
            c.CreateShapes(_shapeScratch, t.LocalToWorld * toFrame, solidBody: false);
            body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            MakeRoom(body);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
        }
        else
        {
            c.CreateShapes(_shapeScratch, t.LocalToWorld, solidBody: false);
            body = SharedStatic(c.Friction, c.Bounciness);
        }

        c.Body = body;
        c.PlacedAtStep = _stepIndex;
        AddShapes(c, body);
        if (!c.IsTrigger)
        {
            _thinnestStatic = MathF.Min(_thinnestStatic, c.Thickness);
        }
    }

    /// <summary>A static collider's shapes leave the world: its own body goes, or its shapes leave the shared one.</summary>
    private void TakeStaticShapes(Collider c)
    {
        if (c.Body is not { } body)
        {
            return;
        }

        if (body.Tag == c)
        {
            _world.Remove(body);
        }
        else
        {
            foreach (var shape in c.Shapes)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        UnmapShapes(c);
        c.Body = null;
    }

    private JBody SharedStatic(float friction, float bounciness)
    {
        if (!_sharedStatics.TryGetValue((friction, bounciness), out var body))
        {
            body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            MakeRoom(body);
            body.Friction = friction;
            body.Restitution = bounciness;
            _sharedStatics[(friction, bounciness)] = body;
        }

        return body;
    }

    /// <summary>A static collider whose transform moved gets a body of its own, moved from then on.</summary>
    private void MoveStatic(Collider c)
    {
        if (!c.MovesAlone)
        {
            // Placed after it was made (a level lays its tiles out so) is no move yet.
            c.MovesAlone = c.PlacedAtStep != _stepIndex;
            PlaceStatic(c);
            return;
        }

        var t = c.Transform;
        c.Body!.Position = t.Position;
        c.Body.Orientation = t.Rotation;
    }

    private void AddShapes(Collider c, JBody body)
    {
        foreach (var shape in _shapeScratch)
        {
            c.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    private void UnmapShapes(Collider c)
    {
        foreach (var shape in c.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }

        c.Shapes.Clear();
    }

    /// <summary>Takes a collider out of the world now: its contacts end without callbacks.</summary>
    private void DetachCollider(Collider c)
    {
        DropPairsOf(c);
        var owner = c.Owner;
        if (owner is not null)
        {
            owner.Colliders.Remove(c);
            if (c is WheelCollider w)
            {
                owner.Wheels.Remove(w);
                owner.WheelStates.Remove(w.State);
            }
            else if (owner.Body is not null)
            {
                c.World = null;
                BuildBody(owner);
            }

            UnmapShapes(c);
        }
        else
        {
            var placed = c.Body is not null;
            TakeStaticShapes(c);
            UnmapShapes(c);
            _statics.Remove(c);
            var poses = CollectionsMarshal.AsSpan(_staticPoses);
            for (var i = poses.Length - 1; placed && i >= 0; i--)
            {
                if (poses[i].Collider == c)
                {
                    _staticPoses.RemoveAt(i);
                    break;
                }
            }
        }

        c.World = null;
        c.Owner = null;
        c.Body = null;
        c.PoseVersion = int.MinValue;
    }

    /// <summary>Pairs the broad phase keeps: shapes of two bodies, one of them able to move.</summary>
    internal static bool MovingPairsOnly(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not RigidBodyShape sa || b is not RigidBodyShape sb
        || (sa.RigidBody != sb.RigidBody && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static));

    internal Collider? ColliderOf(RigidBodyShape shape) =>
        _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    internal Collider? ColliderOf(ulong shapeId) =>
        _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;
}
