using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// The chase camera: stands at an offset from the cart and looks at a point fixed relative to it.
/// Three views (placement, start, drive); it snaps while idle, glides to the drive view once the
/// lever is first dragged, and back to the start view after the finish. All vectors are world
/// offsets from the cart's position.
/// </summary>
public sealed class CameraFollowerHard : Behaviour
{
    /// <summary>Take the camera's placement as the initial offset when the cart is announced.</summary>
    public bool setHowOnStart;

    /// <summary>Glide rate towards the target view, per second.</summary>
    public float _speedCamRotate;

    /// <summary>The followed transform; the cart once it is announced.</summary>
    public Transform? player;

    public Vector3 offset;
    public Vector3 targetLook;

    /// <summary>The drive view.</summary>
    public Vector3 offset2;
    public Vector3 targetLook2;

    /// <summary>The start view.</summary>
    public Vector3 offsetStartGame;
    public Vector3 targetLookStartGame;

    /// <summary>The placement view, taken when the cart is announced.</summary>
    [NonSerialized] public Vector3 offsetDef;
    [NonSerialized] public Vector3 targetLookDef;

    [NonSerialized] private List<Action> _updater = [];
    [NonSerialized] private StateCam _stateCam;
    [NonSerialized] private Action? _follow;

    public StateCam State => _stateCam;

    protected override void Awake() => _follow = Updater;

    protected override void OnEnable()
    {
        EventManager.StartListening(GameEventType.CAMERA_UNHOOK, OnChangeCameraVariant);
        EventManager.StartListening(GameEventType.DID_CREATE_PLAYER, OnCreatePlayer);
        EventManager.StartListening(GameEventType.PLAYER_FINISHED, OnFinishGame);
        GameInput.OnStartGameInput += OnStartGame;
    }

    protected override void OnDisable()
    {
        EventManager.StopListening(GameEventType.CAMERA_UNHOOK, OnChangeCameraVariant);
        EventManager.StopListening(GameEventType.DID_CREATE_PLAYER, OnCreatePlayer);
        EventManager.StopListening(GameEventType.PLAYER_FINISHED, OnFinishGame);
        GameInput.OnStartGameInput -= OnStartGame;
    }

    protected override void LateUpdate()
    {
        for (var i = 0; i < _updater.Count; i++)
        {
            _updater[i]();
        }
    }

    private void OnCreatePlayer(object? data)
    {
        player = (Transform)data!;
        InitOffsetPlayer();
    }

    private void InitOffsetPlayer()
    {
        var placement = Transform.Position - player!.Position;
        if (setHowOnStart)
        {
            offset = placement;
        }

        offsetDef = placement;
        targetLookDef = targetLook;
        _updater.Add(_follow!);
        _stateCam = StateCam.Idle;

        // Heard by this camera too: the view toggle runs once right away.
        EventManager.EmitEvent(GameEventType.CAMERA_UNHOOK, E.NOTHING);
    }

    /// <summary>Toggles between the placement view and the start view.</summary>
    private void OnChangeCameraVariant(object? data)
    {
        if (NearlyEqual(offset, offsetDef))
        {
            offset = offsetStartGame;
            targetLook = targetLookStartGame;
        }
        else
        {
            offset = offsetDef;
            targetLook = targetLookDef;
        }
    }

    private void OnStartGame() => _stateCam = StateCam.Start;

    private void OnFinishGame(object? data) => _stateCam = StateCam.Finish;

    private void Updater()
    {
        if (!player)
        {
            return;
        }

        var t = MathUtil.Clamp01(_speedCamRotate * Time.FrameDeltaTime);
        switch (_stateCam)
        {
            case StateCam.Start:
                offset = Vector3.Lerp(offset, offset2, t);
                targetLook = Vector3.Lerp(targetLook, targetLook2, t);
                break;
            case StateCam.Finish:
                offset = Vector3.Lerp(offset, offsetStartGame, t);
                targetLook = Vector3.Lerp(targetLook, targetLookStartGame, t);
                break;
        }

        var cart = player!.Position;
        Transform.Position = cart + offset;
        Transform.LookAt(cart + targetLook);
    }

    // Vectors closer than 1e-5 count as equal.
    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
