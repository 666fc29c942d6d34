using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace CartGame;

/// <summary>
/// One cargo piece (tag "LOAD", with a rigid body). It keeps itself between the tank's side walls,
/// is pulled back over the tank when it bounces high, has its upward speed capped, and counts
/// itself lost (once) when it falls too far below the cart, is left lying too far behind it on the
/// road, touches the floor, or hits a hazard.
/// </summary>
public sealed class Load : Behaviour
{
    /// <summary>How far below the cart's reference point a piece may fall before it is lost.</summary>
    public const float LENGHT_DOWN_LOST_LOAD = -4.0f;

    /// <summary>
    /// How far behind the cart's reference point along the road a piece may lie before it is lost:
    /// a piece thrown off onto the road is not on board, however level the road it lies on.
    /// </summary>
    public const float LENGTH_BEHIND_LOST_LOAD = 6.0f;

    /// <summary>Physics layer of hazards: a collision with it loses the piece.</summary>
    public const int HAZARD_LAYER = 12;

    /// <summary>The reference point sits this far behind the cart's root along the road.</summary>
    private const float REFERENCE_BEHIND_CART = 0.7f;

    /// <summary>The tank's half-width; set by the level manager for all pieces of the level.</summary>
    public static float offsetInTank;

    /// <summary>The level's cart; set by the level manager for all pieces of the level.</summary>
    public static Cart? cart;

    public Rigidbody? rigidBody;

    /// <summary>Fraction of the horizontal gap the pull-back closes per physics step.</summary>
    public float magnetSize;

    /// <summary>Height above the reference point below which the pull-back never acts.</summary>
    public float heightEnabladCheat;

    /// <summary>Slope of the pull-back cone: horizontal distance x this is compared with height.</summary>
    public float conusAngle;

    /// <summary>Largest upward speed allowed.</summary>
    public float maxAngulag_Y;

    // Room for the two steps, so a piece that wakes mid-drive (a bonus crate) allocates nothing.
    [NonSerialized] private List<Action> _updater = new(2);
    [NonSerialized] private bool _out;
    [NonSerialized] private bool _halted;
    [NonSerialized] private Action? _alignment;
    [NonSerialized] private Action? _checkDestroy;

    private static readonly List<Load> WokenPieces = [];

    /// <summary>
    /// Every piece woken and not yet destroyed, in no set order: the pieces a search of the loaded
    /// scenes finds are those among them whose object is active, without walking the road.
    /// </summary>
    public static IReadOnlyList<Load> Woken => WokenPieces;

    /// <summary>The reference point: the cart's position, 0.7 behind along the road.</summary>
    public static Vector3 PosPlayer => cart!.Transform.Position - new Vector3(REFERENCE_BEHIND_CART, 0f, 0f);

    /// <summary>Whether the piece has been counted as lost.</summary>
    public bool IsOut => _out;

    /// <summary>Whether a hazard, or being left behind, stopped the piece's own work (it stays in the world under physics).</summary>
    public bool IsHalted => _halted;

    protected override void Awake()
    {
        rigidBody ??= GetComponent<Rigidbody>();
        _alignment = Alignment_z;
        _checkDestroy = CheckDestroy;
        WokenPieces.Add(this);
    }

    // Searched by reference: the list's own search would build a comparer on a piece's first loss.
    protected override void OnDestroy()
    {
        for (var i = 0; i < WokenPieces.Count; i++)
        {
            if (ReferenceEquals(WokenPieces[i], this))
            {
                WokenPieces.RemoveAt(i);
                return;
            }
        }
    }

    protected override void Start()
    {
        EventManager.EmitEvent(GameEventType.CREATE_LOAD, E.NOTHING);
        _updater.Add(_alignment!);
        _updater.Add(_checkDestroy!);
    }

    protected override void FixedUpdate()
    {
        if (_halted)
        {
            return;
        }

        for (var i = 0; i < _updater.Count; i++)
        {
            _updater[i]();
        }
    }

    protected override void LateUpdate()
    {
        if (_halted || !rigidBody)
        {
            return;
        }

        var v = rigidBody!.Velocity;
        if (v.Y > maxAngulag_Y)
        {
            rigidBody.Velocity = new Vector3(v.X, maxAngulag_Y, v.Z);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.FLOOR))
        {
            DoOut();
        }
        else if (other.CompareTag(GameTags.BOILER) && rigidBody)
        {
            rigidBody!.Velocity /= 10f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_out || collision.GameObject.Layer != HAZARD_LAYER)
        {
            return;
        }

        Halt();
    }

    /// <summary>Whether a world point lies ahead of the cart's tank, over its cab: a piece resting there rides on the roof, not in the tank.</summary>
    public static bool IsAheadOfTank(Vector3 position) =>
        cart is { IsAlive: true } c && c.Transform.InverseTransformPoint(position).Z > c.tankFrontZ;

    /// <summary>At the finish: a piece on the cab roof is not in the tank, so it counts as lost there and then.</summary>
    public void CountOutIfOnCab()
    {
        if (!_out && IsAheadOfTank(Transform.Position))
        {
            DoOut();
        }
    }

    /// <summary>Counts the piece lost (the first time only) and removes it at the end of the frame.</summary>
    public void DoOut()
    {
        if (!_out)
        {
            _out = true;
            EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
            _updater.Remove(_alignment!);
            _updater.Remove(_checkDestroy!);
        }

        Destroy(GameObject);
    }

    private void Alignment_z()
    {
        var p = Transform.Position;
        if (p.Z < -offsetInTank)
        {
            SetPosition(new Vector3(p.X, p.Y, -offsetInTank));
        }
        else if (p.Z > offsetInTank)
        {
            SetPosition(new Vector3(p.X, p.Y, offsetInTank));
        }
    }

    private void CheckDestroy()
    {
        if (!cart)
        {
            return;
        }

        var p = Transform.Position;
        var reference = PosPlayer;
        if (p.Y - reference.Y < LENGHT_DOWN_LOST_LOAD)
        {
            DoOut();
        }
        else if (reference.X - p.X > LENGTH_BEHIND_LOST_LOAD)
        {
            // Left where it lies rather than vanishing in view behind the cart.
            Halt();
        }
        else
        {
            Cheat_V8_1();
        }
    }

    // Lost, but left to physics: a later floor contact still removes it, without a second count.
    private void Halt()
    {
        _out = true;
        EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
        _halted = true;
    }

    /// <summary>Pulls a piece that is high inside the cone above the reference point back over the tank.</summary>
    private void Cheat_V8_1()
    {
        var reference = PosPlayer;
        var p = Transform.Position;
        var dx = MathF.Abs(p.X - reference.X);
        var dy = p.Y - reference.Y;
        if (dx * conusAngle < dy - heightEnabladCheat)
        {
            SetPosition(new Vector3(p.X + (magnetSize * (reference.X - p.X)), p.Y, p.Z));
        }
    }

    // Set directly; the velocity is left alone.
    private void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        if (rigidBody)
        {
            rigidBody!.Position = position;
        }
    }

    internal static void ResetStatics()
    {
        offsetInTank = 0f;
        cart = null;
        WokenPieces.Clear();
    }
}
