namespace Cartload.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next physics step; mass matters.</summary>
    Force,

    /// <summary>Newton-seconds, at once; mass matters.</summary>
    Impulse,

    /// <summary>m/s², over the next physics step; mass is ignored.</summary>
    Acceleration,

    /// <summary>m/s, at once; mass is ignored.</summary>
    VelocityChange,
}
