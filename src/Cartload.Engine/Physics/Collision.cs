using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Physics;

/// <summary>One contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a collision callback receives: the other side, its contact points and the relative velocity.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal ContactPoint[] ContactBuffer { get; } = new ContactPoint[4];

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index) =>
        index >= 0 && index < ContactCount ? ContactBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
