using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Services;

namespace Varnholt;

/// <summary>
/// Coins that fly to the scene's coin counter: each arrival pops the coin icon to 1.7 times its
/// size and plays a pulse; the icon eases back every frame. Without a counter in the scene it does nothing.
/// </summary>
public sealed class ParticleSystemGoal_FX : FlyToGoal
{
    public VibrationConfig? vibration;

    public ParticleSystem? particleSystem1;

    /// <summary>The counter to fly to; when unset, the first one found in the scene.</summary>
    public CoinsCounter? counter;

    /// <summary>The counter's coin icon, found at creation.</summary>
    [NonSerialized] public Transform? target;

    /// <summary>The icon's own scale, taken at creation.</summary>
    [NonSerialized] public Vector3 targetScale = Vector3.One;

    [NonSerialized] private CoinsCounter? _counter;
    [NonSerialized] private float _lastChime = -1f;
    [NonSerialized] private int _streak;

    protected override ParticleSystem? Particles => particleSystem1;

    protected override Transform? Goal => target;

    protected override bool HasArrived(float squaredDistance) => squaredDistance < 0.1f;

    protected override void Awake()
    {
        _counter = counter is { IsAlive: true } chosen ? chosen : GameObject.FindObjectOfType<CoinsCounter>();
        if (_counter is { IsAlive: true } found)
        {
            target = found.CoinPosition;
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
        CoinChime();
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

    // A chime per coin, though never two at once: a burst of arrivals rings as a quick rising run.
    private void CoinChime()
    {
        if (Time.UnscaledElapsed - _lastChime < 0.06f)
        {
            return;
        }

        _streak = Time.UnscaledElapsed - _lastChime < 0.4f ? Math.Min(_streak + 1, 8) : 0;
        _lastChime = Time.UnscaledElapsed;
        Audio.Play(SoundCue.Coin, 0.55f, 1f + (_streak * 0.04f));
    }

    private void ResetCounter()
    {
        if (_counter is { IsAlive: true } found)
        {
            found.Transform.LocalScale = Vector3.One;
        }
    }
}
