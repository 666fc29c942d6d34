using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cartload.Engine.Physics;

/// <summary>A box around <see cref="Center"/>, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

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

    /// <summary>Full extents in the object's space, metres; default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            Rebuild();
        }
    }

    internal override float Thickness
    {
        get
        {
            var s = _size * Vector3.Abs(Transform.LossyScale);
            return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool solidBody)
    {
        var s = Vector3.Max(_size * ShapePlacement.Scale(toBody), new Vector3(1e-3f));
        into.Add(ShapePlacement.Place(new BoxShape(s.X, s.Y, s.Z), toBody, _center));
    }
}
