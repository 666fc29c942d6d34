namespace Cartload.Engine.Paths;

/// <summary>Which space a <see cref="BezierPath"/> lives in.</summary>
public enum PathSpace
{
    /// <summary>Free 3D path; normals come from a rotation-minimising frame.</summary>
    XYZ,

    /// <summary>The path lies in the x-y plane (z is forced to 0); normals lie in that plane.</summary>
    XY,

    /// <summary>The path lies in the x-z plane (y is forced to 0); normals lie in that plane.</summary>
    XZ,
}
