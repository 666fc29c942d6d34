using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;

namespace Varnholt;

/// <summary>
/// Coins that fly to the scene's coin counter: each arrival pops the coin icon to 1.7 times its
/// size and plays a pulse; the icon eases back every frame. Without a counter in the scene it does nothing.
/// </summary>
public sealed class ParticleSystemGoal_FX : FlyToGoal
{
    public VibrationConfig? vibration;

    public ParticleSystem? particleSystem1;

    /// <summary>The counter's coin icon, found at creation.</summary>
    [NonSerialized] public Transform? target;

    /// <summary>The icon's own scale, taken at creation.</summary>
    [NonSerialized] public Vector3 targetScale = Vector3.One;

    [NonSerialized] private CoinsCounter? _counter;

    protected override ParticleSystem? Particles => particleSystem1;

    protected override Transform? Goal => target;

    protected override bool HasArrived(float squaredDistance) => squaredDistance < 0.1f;

    protected override void Awake()
    {
        _counter = GameObject.FindObjectOfType<CoinsCounter>();
        if (_counter is { IsAlive: true } counter)
        {
            target = counter.CoinPosition;
            targetScale = target.LocalScale;
        }
    }

    protected override void OnArrived()
    {
        if (target is { IsAlive: true } icon)
        {
            icon.LocalScale = targetScale * 1.7f;
        }

        vibration?.Vibrate();
    }

    protected override void AfterParticles()
    {
        if (target is { IsAlive: true } icon)
        {
            icon.LocalScale = Vector3.Lerp(icon.LocalScale, targetScale, MathUtil.Clamp01(Time.DeltaTime * 20f));
        }
    }

    protected override void OnDisable() => ResetCounter();

    protected override void OnDestroy() => ResetCounter();

    private void ResetCounter()
    {
        if (_counter is { IsAlive: true } counter)
        {
            counter.Transform.LocalScale = Vector3.One;
        }
    }
}
