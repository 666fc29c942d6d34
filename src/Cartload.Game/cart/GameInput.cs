using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// The throttle lever: a vertical drag turns it between rest (90 degrees, throttle 0) and fully
/// pushed (0 degrees, throttle 1); after release it coasts on its last speed, which dies away.
/// On the desktop the throttle keys ramp it up or down and leave it where it stands when let go,
/// the step keys jump it to fixed positions, and the gamepad's right trigger sets it directly; a
/// pointer drag in progress wins over all of them.
/// </summary>
public sealed class GameInput : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Seconds a held throttle key takes to move the lever from rest to fully pushed.</summary>
    public const float KEY_FULL_TRAVEL_SECONDS = 0.6f;

    /// <summary>Raised at the start of every drag, on any lever.</summary>
    public static event Action? OnStartGameInput;

    /// <summary>Raised with the throttle fraction in [0, 1] whenever the lever moves.</summary>
    public event Action<float>? OnDeltaInputChanged;

    /// <summary>Lever degrees per unit of vertical pointer movement (canvas units, the reference screen's pixels).</summary>
    public float rotationSpeed;

    /// <summary>How fast the coasting speed dies away: it changes by this x frame time each frame.</summary>
    public float rotationDamping;

    private const float _max = 90f;
    private const float _min = 0f;

    // Only y and z are used: the lever's fixed angles about its own y and z axes.
    private static readonly Vector3 _originalRotation = new(0f, -8.312f, 90f);

    [NonSerialized] private float _rotationVelocity;
    [NonSerialized] private bool _dragged;
    [NonSerialized] private float _deltaY = _max;

    // Desktop input: which source is moving the lever, so a pointer drag is never fought.
    [NonSerialized] private bool _pointerDrag;
    [NonSerialized] private bool _keyDrag;
    [NonSerialized] private float _lastTrigger;

    /// <summary>The lever's travel from rest, degrees: 0 at rest, 90 fully pushed.</summary>
    public float DeltaY => _max - _deltaY;

    /// <summary>The throttle fraction the lever stands at.</summary>
    public float Throttle => (_max - _deltaY) / _max;

    public bool IsDragged => _dragged;

    /// <summary>The lever being driven in the level, while it is enabled.</summary>
    public static GameInput? Active { get; private set; }

    /// <summary>While true a replay works every lever: the player's drags, keys and trigger are ignored and it does not coast.</summary>
    public static bool ReplayDriven { get; set; }

    /// <summary>The lever's angle from the pushed end, degrees (90 at rest): what a replay keeps, bit for bit.</summary>
    public float Angle => _deltaY;

    /// <summary>The last drag movement, or the coasting speed per frame after release, degrees.</summary>
    public float RotationVelocity => _rotationVelocity;

    /// <summary>Puts the lever at <paramref name="angle"/> as recorded, telling the cart as a drag would.</summary>
    public void PlaceForReplay(float angle)
    {
        _rotationVelocity = 0f;
        if (angle == _deltaY)
        {
            return;
        }

        _deltaY = Math.Clamp(angle, _min, _max);
        ApplyRotation();
        OnDeltaInputChanged?.Invoke((_max - _deltaY) / _max);
    }

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (Active == this)
        {
            Active = null;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (ReplayDriven)
        {
            return;
        }

        _pointerDrag = true;
        _keyDrag = false;
        BeginDrag();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (ReplayDriven)
        {
            return;
        }

        // Dragging up opens the throttle. A lever grown by the interface size takes the drag in its
        // own units, so the knob stays under the finger.
        var growth = GetComponent<RectTransform>()?.Growth ?? 1f;
        DragBy(eventData.Delta.Y / growth);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _pointerDrag = false;
        _dragged = false;
    }

    protected override void Update()
    {
        if (ReplayDriven)
        {
            return;
        }

        if (!_pointerDrag)
        {
            ReadKeys();
            ReadTrigger();
        }

        if (_dragged || IsZero(_rotationVelocity))
        {
            return;
        }

        var sign = _rotationVelocity >= 0f ? 1f : -1f;
        var step = MathF.Min(sign * Time.FrameDeltaTime * rotationDamping, MathF.Abs(_rotationVelocity));
        _rotationVelocity -= step;
        _deltaY = Math.Clamp(_deltaY - _rotationVelocity, _min, _max);
        if (_max - _deltaY < 1f)
        {
            _deltaY = _max;
        }

        OnDeltaInputChanged?.Invoke((_max - _deltaY) / _max);
        ApplyRotation();
    }

    private void BeginDrag()
    {
        _dragged = true;
        OnStartGameInput?.Invoke();
    }

    private void DragBy(float verticalMovement)
    {
        _rotationVelocity = verticalMovement * rotationSpeed;
        _deltaY = Math.Clamp(_deltaY - _rotationVelocity, _min, _max);
        ApplyRotation();
        OnDeltaInputChanged?.Invoke((_max - _deltaY) / _max);
    }

    /// <summary>
    /// The throttle keys: a step key jumps the lever; up or down held ramps it, each hold counting as
    /// a drag; let go, it stands where it is, as a drag released without speed does. While game time
    /// stands still (paused) the keys do nothing.
    /// </summary>
    private void ReadKeys()
    {
        if (Time.TimeScale <= 0f)
        {
            return;
        }

        for (var a = InputAction.ThrottleRest; a <= InputAction.Throttle100; a++)
        {
            if (Input.GetActionDown(a))
            {
                EndKeyDrag();
                OnStartGameInput?.Invoke();
                MoveTo(_max - (ControlMap.StepThrottle(a) * _max));
                return;
            }
        }

        var direction = (Input.GetAction(InputAction.ThrottleUp) ? 1f : 0f) - (Input.GetAction(InputAction.ThrottleDown) ? 1f : 0f);
        var held = Input.GetAction(InputAction.ThrottleUp) || Input.GetAction(InputAction.ThrottleDown);
        if (!held)
        {
            EndKeyDrag();
            return;
        }

        if (!_keyDrag)
        {
            _keyDrag = true;
            BeginDrag();
        }

        _rotationVelocity = 0f;
        if (direction != 0f)
        {
            MoveTo(_deltaY - (direction * _max * Time.FrameDeltaTime / KEY_FULL_TRAVEL_SECONDS));
        }
    }

    private void EndKeyDrag()
    {
        if (_keyDrag)
        {
            _keyDrag = false;
            _dragged = false;
            _rotationVelocity = 0f;
        }
    }

    private void MoveTo(float deltaY)
    {
        _rotationVelocity = 0f;
        var clamped = Math.Clamp(deltaY, _min, _max);
        if (clamped == _deltaY)
        {
            return;
        }

        _deltaY = clamped;
        ApplyRotation();
        OnDeltaInputChanged?.Invoke((_max - _deltaY) / _max);
    }

    /// <summary>The right trigger sets the throttle to how far it is pressed; a fresh press counts as a drag's start.</summary>
    private void ReadTrigger()
    {
        if (_keyDrag)
        {
            return;
        }

        var trigger = Math.Clamp(Input.RightTrigger, 0f, 1f);
        if (trigger == _lastTrigger)
        {
            return;
        }

        if (_lastTrigger == 0f)
        {
            OnStartGameInput?.Invoke();
        }

        _lastTrigger = trigger;
        _rotationVelocity = 0f;
        _deltaY = _max - (trigger * _max);
        ApplyRotation();
        OnDeltaInputChanged?.Invoke((_max - _deltaY) / _max);
    }

    private void ApplyRotation() =>
        Transform.LocalRotation = MathUtil.FromEulerDegrees(_deltaY, _originalRotation.Y, _originalRotation.Z);

    // Approximately zero, as the engine's float comparison has it.
    private static bool IsZero(float v) => MathF.Abs(v) < float.Epsilon * 8f;

    internal static void ResetStatics()
    {
        OnStartGameInput = null;
        Active = null;
        ReplayDriven = false;
    }
}
