namespace Cartload.Engine.Rendering;

/// <summary>A local axis, for shapes with a direction (cylinders).</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
