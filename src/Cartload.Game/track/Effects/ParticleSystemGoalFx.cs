using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;

namespace Varnholt;

/// <summary>
/// Particles that fly to a chosen object, each turned along its flight; each arrival pops the
/// target to 1.5 times its size, and it eases back every frame.
/// </summary>
public sealed class ParticleSystemGoalFx : FlyToGoal
{
    public ParticleSystem? _particleSystem;

    public Transform? _target;

    /// <summary>The target's own scale, taken on the first frame.</summary>
    [NonSerialized] public Vector3 targetScale = Vector3.One;

    protected override ParticleSystem? Particles => _particleSystem;

    protected override Transform? Goal => _target;

    protected override bool HasArrived(float squaredDistance) => squaredDistance < 0.1f * 0.1f;

    protected override void Start()
    {
        if (_target is { IsAlive: true } t)
        {
            targetScale = t.LocalScale;
        }
    }

    protected override void Orient(ref Particle particle, Vector3 moved) =>
        particle.Rotation = (MathF.Atan2(moved.X, moved.Y) * 57.29578f) + 90f;

    protected override void OnArrived()
    {
        if (_target is { IsAlive: true } t)
        {
            t.LocalScale = targetScale * 1.5f;
        }
    }

    protected override void AfterParticles()
    {
        if (_target is { IsAlive: true } t)
        {
            t.LocalScale = Vector3.Lerp(t.LocalScale, targetScale, MathUtil.Clamp01(Time.DeltaTime * 30f));
        }
    }
}
