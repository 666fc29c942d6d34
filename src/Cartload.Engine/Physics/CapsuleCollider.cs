using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cartload.Engine.Physics;

/// <summary>A capsule along the object's y axis around <see cref="Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    /// <summary>Radius, metres; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            Rebuild();
        }
    }

    /// <summary>Full height, caps included, metres; default 2. Below twice the radius it is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            Rebuild();
        }
    }

    internal override float Thickness
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return 2f * _radius * MathF.Max(s.X, s.Z);
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool solidBody)
    {
        var s = ShapePlacement.Scale(toBody);
        var r = MathF.Max(_radius * MathF.Max(s.X, s.Z), 1e-3f);
        var straight = MathF.Max((_height * s.Y) - (2f * r), 0f);
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(ShapePlacement.Place(shape, toBody, _center));
    }
}
