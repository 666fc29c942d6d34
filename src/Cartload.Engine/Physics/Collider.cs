using System.Numerics;
using Cartload.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Cartload.Engine.Physics;

/// <summary>
/// Base of every collider. A collider joins the rigid body on its own object or the nearest parent
/// that has one; with no body above it, it is static. Switching it off (<see cref="Behaviour.Enabled"/>
/// false, or its object inactive) takes it out of the world at once: no colliding, no triggering,
/// and no exit callbacks for the contacts it had.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = [];
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? Body;
    [NonSerialized] internal Rigidbody? Owner;
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int PoseVersion = int.MinValue;

    /// <summary>A static collider that has moved: it keeps a body of its own instead of the shared one.</summary>
    [NonSerialized] internal bool MovesAlone;

    /// <summary>The world's step count when its static shapes were last made.</summary>
    [NonSerialized] internal int PlacedAtStep = -1;

    /// <summary>Creation order; orders contact callbacks so a run repeats.</summary>
    [NonSerialized] internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>A trigger reports overlaps with moving (non-kinematic) bodies and never pushes; default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>
    /// Friction, default 0.6, in [0, inf). The physics library keeps one friction per body, so a body
    /// uses the largest friction of its solid colliders, and a contact the larger of its two bodies'.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            MaterialChanged();
        }
    }

    /// <summary>Bounciness, default 0, in [0, 1]; kept per body like <see cref="Friction"/> (the largest wins).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            MaterialChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider or one that is switched off.</summary>
    public Rigidbody? AttachedRigidbody => World is not null ? Owner : null;

    /// <summary>Whether the collider takes part in the world as a shape; a wheel is a ray, not a shape.</summary>
    internal virtual bool HasShape => true;

    /// <summary>The solid's smallest extent with its object's scale, metres; 0 for a sheet or an unknown shape.</summary>
    internal virtual float Thickness => 0f;

    protected override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>
    /// Makes this collider's shapes, placed by <paramref name="toBody"/> (collider space to the body's
    /// space, scale included). <paramref name="solidBody"/> is true on a moving body.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool solidBody);

    /// <summary>Rebuilds the shapes after a change of size or kind.</summary>
    protected void Rebuild()
    {
        World?.RebuildCollider(this);
    }

    private void MaterialChanged()
    {
        World?.RefreshMaterial(this);
    }
}
