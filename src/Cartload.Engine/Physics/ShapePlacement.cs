using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cartload.Engine.Physics;

/// <summary>Puts a primitive made around its own origin where its collider sits on the body.</summary>
internal static class ShapePlacement
{
    /// <summary>The scale part of <paramref name="toBody"/>, as positive factors.</summary>
    public static Vector3 Scale(Matrix4x4 toBody)
    {
        Matrix4x4.Decompose(toBody, out var scale, out _, out _);
        return Vector3.Abs(scale);
    }

    public static RigidBodyShape Place(RigidBodyShape shape, Matrix4x4 toBody, Vector3 center)
    {
        Matrix4x4.Decompose(toBody, out _, out var rotation, out _);
        var at = Vector3.Transform(center, toBody);
        var turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!turned && at.LengthSquared() < 1e-12f)
        {
            return shape;
        }

        return new TransformedShape(shape, at, JMatrix.CreateFromQuaternion(rotation));
    }
}
