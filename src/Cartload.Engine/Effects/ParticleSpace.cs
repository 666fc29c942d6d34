namespace Cartload.Engine.Effects;

/// <summary>Where live particles are kept.</summary>
public enum ParticleSpace
{
    /// <summary>In the object's local frame: the particles move with the object (a trail behind a wheel that follows it).</summary>
    Local = 0,

    /// <summary>In the world (or the canvas): once born, particles stay behind when the object moves (dust, confetti).</summary>
    World = 1,
}
