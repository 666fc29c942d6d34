using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace CartGame;

/// <summary>One wheel of the cart: its collider, its visual and the visual's spin and roll.</summary>
public sealed class WheelData
{
    public WheelData(Transform wheelTransform, WheelCollider col, float rotation, float rotation_Z)
    {
        this.wheelTransform = wheelTransform;
        this.col = col;
        this.rotation = rotation;
        this.rotation_Z = rotation_Z;
    }

    public Transform wheelTransform;
    public WheelCollider col;

    /// <summary>Spin of the visual in degrees, kept in [0, 360).</summary>
    public float rotation;

    /// <summary>Roll given to the visual, in degrees.</summary>
    public float rotation_Z;
}
