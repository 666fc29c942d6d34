using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// What the fly-to-goal effects share: after all frame updates, every live particle (at most 50) is
/// pulled towards the goal by its age cubed (a slow start and a fast arrival), ends when it is close
/// enough, and remembers where it was for the next frame. The buffers are made once, with the effect.
/// With reduced motion nothing travels: each particle arrives in the frame it is born.
/// </summary>
public abstract class FlyToGoal : Behaviour
{
    public const int MaxParticles = 50;

    [NonSerialized] private readonly Particle[] _particles = new Particle[MaxParticles];
    [NonSerialized] private readonly Vector3[] _previous = new Vector3[MaxParticles];

    /// <summary>The system whose particles fly.</summary>
    protected abstract ParticleSystem? Particles { get; }

    /// <summary>The goal, or null while there is none (nothing moves then).</summary>
    protected abstract Transform? Goal { get; }

    /// <summary>Whether a particle this far (squared distance, particle units) from the goal has arrived.</summary>
    protected abstract bool HasArrived(float squaredDistance);

    /// <summary>Where a transform is in the units a particle system keeps: canvas units on a canvas, else world.</summary>
    public static Vector3 PlaceOf(Transform t)
    {
        if (t.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            var c = rect.LocalToCanvas(Vector2.Zero);
            return new Vector3(c.X, c.Y, 0f);
        }

        return t.Position;
    }

    /// <summary>Runs for each particle that reaches the goal, in the frame it arrives.</summary>
    protected virtual void OnArrived()
    {
    }

    /// <summary>Turns a particle to face its movement since the last frame; the default leaves it.</summary>
    protected virtual void Orient(ref Particle particle, Vector3 moved)
    {
    }

    /// <summary>Every frame after the particles were moved (and when there are none).</summary>
    protected virtual void AfterParticles()
    {
    }

    /// <summary>Every frame before the particles move.</summary>
    protected virtual void BeforeParticles()
    {
    }

    protected override void LateUpdate()
    {
        BeforeParticles();
        if (Goal is { IsAlive: true } goal && Particles is { IsAlive: true } system)
        {
            Pull(system, system.FromWorld(PlaceOf(goal)));
        }

        AfterParticles();
    }

    private void Pull(ParticleSystem system, Vector3 target)
    {
        var n = system.GetParticles(_particles);
        for (var i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age01;
            p.Position = Motion.Reduced ? target : Vector3.Lerp(p.Position, target, t * t * t);
            Orient(ref p, p.Position - _previous[i]);
            if (HasArrived(Vector3.DistanceSquared(p.Position, target)))
            {
                p.RemainingLifetime = 0f;
                OnArrived();
            }

            _previous[i] = p.Position;
        }

        system.SetParticles(_particles.AsSpan(0, n));
    }
}
