namespace Cartload.Engine.Physics;

/// <summary>A static collider's transform and the transform version its body was last placed at.</summary>
internal struct StaticPose(Core.Transform transform, Collider collider, int version)
{
    public readonly Core.Transform Transform = transform;
    public readonly Collider Collider = collider;
    public int Version = version;
}
