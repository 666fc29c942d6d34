using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// A key picked up on the road flies from the cart to its slot in the key row: each time the saved
/// keys rise while a cart is in view, one key leaves the cart's place on the screen and lands on
/// the slot of the newest key, which pops.
/// </summary>
public sealed class KeyFlight : FlyToGoal
{
    public ParticleSystem? _particles;

    /// <summary>The row's slots, first key first.</summary>
    public Transform?[] _slots = [];

    [NonSerialized] private Transform? _goal;
    [NonSerialized] private Vector3 _goalScale = Vector3.One;
    [NonSerialized] private int _last;
    [NonSerialized] private Action<int>? _changed;

    protected override ParticleSystem? Particles => _particles;

    protected override Transform? Goal => _goal;

    // Canvas units: within ten of the slot's middle.
    protected override bool HasArrived(float squaredDistance) => squaredDistance < 100f;

    protected override void OnEnable()
    {
        _last = Saves.ChestKeys.Value;
        _changed ??= Changed;
        Saves.ChestKeys.OnChanged += _changed;
    }

    protected override void OnDisable()
    {
        Saves.ChestKeys.OnChanged -= _changed;
        if (_goal is { IsAlive: true } slot)
        {
            slot.LocalScale = _goalScale;
        }
    }

    protected override void OnArrived()
    {
        if (_goal is { IsAlive: true } slot)
        {
            slot.LocalScale = _goalScale * 1.6f;
        }
    }

    protected override void AfterParticles()
    {
        if (_goal is { IsAlive: true } slot)
        {
            slot.LocalScale = Vector3.Lerp(slot.LocalScale, _goalScale, MathUtil.Clamp01(Time.UnscaledDeltaTime * 12f));
        }
    }

    private void Changed(int keys)
    {
        var rose = keys > _last;
        _last = keys;
        if (!rose || keys < 1 || keys > _slots.Length || _slots[keys - 1] is not { IsAlive: true } slot || _particles is not { IsAlive: true } system)
        {
            return;
        }

        if (CartOnCanvas(system) is not { } from)
        {
            return;
        }

        if (_goal is { IsAlive: true } previous)
        {
            previous.LocalScale = _goalScale;
        }

        _goal = slot;
        _goalScale = slot.LocalScale;
        system.EmitAt(from, 1);
    }

    /// <summary>The cart's place in the particles' canvas units, or null when no cart is in view.</summary>
    private static Vector3? CartOnCanvas(ParticleSystem system)
    {
        var cart = GameObject.FindObjectOfType<GameSceneManager>()?.PlayerCart;
        var canvas = system.GetComponent<RectTransform>()?.FindCanvas();
        if (cart is not { IsAlive: true } || Camera.Main is not { } camera || canvas is null)
        {
            return null;
        }

        var screen = camera.WorldToScreenPoint(cart.Transform.Position);
        if (screen.Z <= 0f)
        {
            return null;
        }

        var c = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        return system.FromWorld(new Vector3(c, 0f));
    }
}
