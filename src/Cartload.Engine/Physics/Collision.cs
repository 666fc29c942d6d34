using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Physics;

/// <summary>One contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a collision callback receives: the other side, its contact points and the relative velocity.
/// The engine reuses these objects between steps; copy what you want to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other side's object: its body's object when it has a body, else the collider's.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of the other body relative to this one, m/s, as they were before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal ContactPoint[] ContactBuffer { get; } = new ContactPoint[4];

    /// <summary>Contact points, 0-4. Normals point from the other collider towards this one.</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index) =>
        index >= 0 && index < ContactCount ? ContactBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
