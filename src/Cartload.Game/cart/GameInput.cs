using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// The throttle lever: a vertical drag turns it between rest (90 degrees, throttle 0) and fully
/// pushed (0 degrees, throttle 1); after release it coasts on its last speed, which dies away.
/// On the desktop, W or the up arrow held pushes it as an upward drag would and releasing brings
/// it back to rest; the gamepad's right trigger sets it directly.
/// </summary>
public sealed class GameInput : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How fast a held key drags the lever, in pointer units per second (a full push in about half a second at the usual speed).</summary>
    public const float KEY_DRAG_PER_SECOND = 900f;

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
    [NonSerialized] private PointerEventData? _keyEvent;

    /// <summary>The lever's travel from rest, degrees: 0 at rest, 90 fully pushed.</summary>
    public float DeltaY => _max - _deltaY;

    /// <summary>The throttle fraction the lever stands at.</summary>
    public float Throttle => (_max - _deltaY) / _max;

    public bool IsDragged => _dragged;

    /// <summary>The last drag movement, or the coasting speed per frame after release, degrees.</summary>
    public float RotationVelocity => _rotationVelocity;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _pointerDrag = true;
        BeginDrag();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);

        // Dragging up opens the throttle.
        DragBy(eventData.Delta.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _pointerDrag = false;
        _dragged = false;
    }

    protected override void Update()
    {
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
    /// W or Up held drags the lever up; once released it is dragged back down to rest, so a
    /// keyboard player gets the throttle back like a spring lever, then the drag ends there.
    /// </summary>
    private void ReadKeys()
    {
        var held = Input.GetKey(Key.W) || Input.GetKey(Key.Up);
        if (held && !_keyDrag)
        {
            _keyDrag = true;
            BeginDrag();
        }

        if (!_keyDrag)
        {
            return;
        }

        var movement = KEY_DRAG_PER_SECOND * Time.UnscaledDeltaTime;
        _keyEvent ??= new PointerEventData();
        _keyEvent.Delta = new Vector2(0f, held ? movement : -movement);
        OnDrag(_keyEvent);
        if (!held && _deltaY >= _max)
        {
            _keyDrag = false;
            _dragged = false;
            _rotationVelocity = 0f;
        }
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

    internal static void ResetStatics() => OnStartGameInput = null;
}
