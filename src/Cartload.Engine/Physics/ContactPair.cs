namespace Cartload.Engine.Physics;

/// <summary>Two colliders that touch or overlap, tracked from step to step; pooled.</summary>
internal sealed class ContactPair
{
    /// <summary>The collider created first.</summary>
    public Collider A = null!;

    public Collider B = null!;

    public bool Trigger;

    /// <summary>The step in which the pair was last found touching.</summary>
    public int Seen;

    public bool IsNew;

    /// <summary>One of the colliders left the world: nothing more is delivered for the pair.</summary>
    public bool Dead;

    /// <summary>What A's side is told about B, and B's side about A.</summary>
    public readonly Collision ForA = new();

    public readonly Collision ForB = new();

    public static ulong KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;
}
