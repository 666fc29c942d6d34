using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cartload.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's space; default zero.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>Radius in the object's space, metres; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            Rebuild();
        }
    }

    internal override float Thickness
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return 2f * _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool solidBody)
    {
        var s = ShapePlacement.Scale(toBody);
        var r = MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        into.Add(ShapePlacement.Place(new SphereShape(r), toBody, _center));
    }
}
