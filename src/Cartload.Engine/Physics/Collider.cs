using Cartload.Engine.Core;

namespace Cartload.Engine.Physics;

/// <summary>
/// Base of every collider. A collider with no rigid body on itself or a parent is static.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes; default false.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Friction, default 0.6, in [0, inf).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, default 0, in [0, 1].</summary>
    public float Bounciness { get; set; }
}
