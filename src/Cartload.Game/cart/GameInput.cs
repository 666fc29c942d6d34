using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// The throttle lever: a vertical drag turns it between rest (90 degrees, throttle 0) and fully
/// pushed (0 degrees, throttle 1); after release it coasts on its last speed, which dies away.
/// </summary>
public sealed class GameInput : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Raised at the start of every drag, on any lever.</summary>
    public static event Action? OnStartGameInput;

    /// <summary>Raised with the throttle fraction in [0, 1] whenever the lever moves.</summary>
    public event Action<float>? OnDeltaInputChanged;

    /// <summary>Lever degrees per pixel of vertical pointer movement.</summary>
    public float rotationSpeed;

    /// <summary>How fast the coasting speed dies away: it changes by this x frame time each frame.</summary>
    public float rotationDamping;

    private const float _max = 90f;
    private const float _min = 0f;

    // Only y and z are used: the lever's fixed angles about its own y and z axes.
    private static readonly System.Numerics.Vector3 _originalRotation = new(0f, -8.312f, 90f);

    [NonSerialized] private float _rotationVelocity;
    [NonSerialized] private bool _dragged;
    [NonSerialized] private float _deltaY = _max;

    /// <summary>The lever's travel from rest, degrees: 0 at rest, 90 fully pushed.</summary>
    public float DeltaY => _max - _deltaY;

    /// <summary>The throttle fraction the lever stands at.</summary>
    public float Throttle => (_max - _deltaY) / _max;

    public bool IsDragged => _dragged;

    /// <summary>The last drag movement, or the coasting speed per frame after release, degrees.</summary>
    public float RotationVelocity => _rotationVelocity;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragged = true;
        OnStartGameInput?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Dragging up opens the throttle.
        _rotationVelocity = eventData.Delta.Y * rotationSpeed;
        _deltaY = Math.Clamp(_deltaY - _rotationVelocity, _min, _max);
        ApplyRotation();
        OnDeltaInputChanged?.Invoke((_max - _deltaY) / _max);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragged = false;

    protected override void Update()
    {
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

    private void ApplyRotation() =>
        Transform.LocalRotation = MathUtil.FromEulerDegrees(_deltaY, _originalRotation.Y, _originalRotation.Z);

    private static bool IsZero(float v) => MathF.Abs(v) < float.Epsilon * 8f;

    internal static void ResetStatics() => OnStartGameInput = null;
}
