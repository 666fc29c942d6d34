using System.Numerics;
using CartGame;
using Cartload.Engine.Ui;

namespace Cartload.Autoplay;

/// <summary>
/// Works a throttle lever the way a finger does: a begin-drag, vertical drag movements towards the
/// wanted throttle (no faster than a hand moves), the finger kept down while driving, and an
/// end-drag when let go.
/// </summary>
public sealed class LeverDriver
{
    /// <summary>Most throttle change per frame: a full push takes about a fifth of a second at 30 frames a second.</summary>
    public const float MAX_CHANGE_PER_FRAME = 0.2f;

    private readonly PointerEventData _event = new();
    private GameInput? _lever;

    public bool Holding { get; private set; }

    /// <summary>Moves the lever towards <paramref name="throttle"/> (0 to 1) by one frame's worth of hand movement.</summary>
    public void Drive(GameInput lever, float throttle)
    {
        ArgumentNullException.ThrowIfNull(lever);
        if (!ReferenceEquals(lever, _lever))
        {
            _lever = lever;
            Holding = false;
        }

        if (!Holding)
        {
            _event.Delta = Vector2.Zero;
            lever.OnBeginDrag(_event);
            Holding = true;
        }

        var change = Math.Clamp(Math.Clamp(throttle, 0f, 1f) - lever.Throttle, -MAX_CHANGE_PER_FRAME, MAX_CHANGE_PER_FRAME);
        if (MathF.Abs(change) < 1e-4f || lever.rotationSpeed == 0f)
        {
            return;
        }

        // The lever turns rotationSpeed degrees per unit of upward movement over 90 degrees of travel.
        _event.Delta = new Vector2(0f, change * 90f / lever.rotationSpeed);
        lever.OnDrag(_event);
    }

    /// <summary>Lifts the finger; the lever coasts on its last movement.</summary>
    public void Release()
    {
        if (Holding && _lever)
        {
            _event.Delta = Vector2.Zero;
            _lever!.OnEndDrag(_event);
        }

        Holding = false;
        _lever = null;
    }
}
