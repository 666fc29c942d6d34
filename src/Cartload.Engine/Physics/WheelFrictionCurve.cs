namespace Cartload.Engine.Physics;

/// <summary>Tyre grip along one direction of a wheel.</summary>
public record struct WheelFrictionCurve(float Stiffness)
{
    /// <summary>Multiplies the grip (load x friction); default 1, in [0, inf).</summary>
    public float Stiffness { get; set; } = Stiffness;
}
