using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// In a tall window the throttle lever takes the lower right of the screen, where the chase view puts
/// the cart's bed. While the level is driven, after the follower has aimed the camera, this turns it
/// a little to the right and down, so the cart rides up and to the left, clear of the lever. It eases
/// in when the drive starts and out at the finish; the start and finish views and wide windows are
/// left as they are.
/// </summary>
public sealed class PortraitFraming : Behaviour
{
    /// <summary>Degrees the view turns right in a portrait window.</summary>
    public float yawDegrees = 12f;

    /// <summary>Degrees the view tips down in a portrait window.</summary>
    public float pitchDegrees = 8f;

    /// <summary>Width over height at or below which the window counts as portrait.</summary>
    public float portraitAspect = 0.8f;

    /// <summary>How fast the turn eases in when the drive starts, share per second.</summary>
    public float easePerSecond = 2.5f;

    /// <summary>How fast it eases out at the finish, share per second: the finish view swings in at once.</summary>
    public float easeOutPerSecond = 6f;

    [NonSerialized] private bool _driving;
    [NonSerialized] private float _weight;
    [NonSerialized] private Action? _onStart;
    [NonSerialized] private Action<object?>? _onFinish;

    protected override void Awake()
    {
        _onStart = () => _driving = true;
        _onFinish = _ => _driving = false;
    }

    protected override void OnEnable()
    {
        GameInput.OnStartGameInput += _onStart;
        if (GameObject.FindObjectOfType<EventManager>() is not null)
        {
            EventManager.StartListening(GameEventType.PLAYER_FINISHED, _onFinish!);
        }
    }

    protected override void OnDisable()
    {
        GameInput.OnStartGameInput -= _onStart;
        EventManager.StopListening(GameEventType.PLAYER_FINISHED, _onFinish!);
    }

    protected override void LateUpdate()
    {
        _weight = MathUtil.MoveTowards(_weight, _driving ? 1f : 0f, (_driving ? easePerSecond : easeOutPerSecond) * Time.DeltaTime);
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        if (aspect > portraitAspect || _weight <= 0f)
        {
            return;
        }

        // Taller windows need the full turn; one just under the line only part of it.
        var k = MathUtil.Clamp01((portraitAspect - aspect) / 0.25f) * Smooth(_weight);
        var t = Transform;

        // The window draws the engine's +x on the left of a view down +z, so a turn to the right is negative here.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawDegrees * k * MathUtil.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(t.Right, pitchDegrees * k * MathUtil.Deg2Rad);
        t.Rotation = Quaternion.Normalize(pitch * yaw * t.Rotation);
    }

    private static float Smooth(float x) => x * x * (3f - (2f * x));
}
