using System.Numerics;

namespace Cartload.Engine.Physics;

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Gravity, m/s², default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>
    /// Casts a ray against solid colliders (triggers are not hit) on the layers of <paramref name="layerMask"/>;
    /// true with the nearest hit within <paramref name="maxDistance"/> metres.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0-31) pass through each other.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) =>
        PhysicsWorld.Current.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        PhysicsWorld.Current.GetIgnoreLayerCollision(a, b);
}
