using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Effects;

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles(Span{Particle})"/> hands it out and
/// <see cref="ParticleSystem.SetParticles(ReadOnlySpan{Particle})"/> takes it back. Positions and
/// velocities are in the system's <see cref="ParticleSystem.SimulationSpace"/>: world units, the
/// object's local frame, or canvas units (from the canvas's bottom-left, y up) on a canvas.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Turn about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Edge length at birth, before the size-over-lifetime curve, units.</summary>
    public float StartSize;

    /// <summary>Colour at birth, before the colour-over-lifetime gradient.</summary>
    public Color StartColor;

    /// <summary>Seconds the particle was born to live.</summary>
    public float StartLifetime;

    /// <summary>Seconds left; a particle at 0 or below is retired at the next step.</summary>
    public float RemainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f);
}
