using Cartload.Engine.Core;

namespace CartGame;

/// <summary>What shook a piece off the cart, as the lose card tells the player.</summary>
public enum LossCause
{
    Bumps = 0,
    Jump = 1,
    Bomb = 2,
    Finish = 3,
}

/// <summary>
/// Why the level's pieces were lost, as far as the game can tell at the moment of each loss: on
/// the cab roof when the cart entered the finish, within a moment of a bomb going off, within a
/// moment of the cart leaving the ground, else the bumps of the road. Pieces lost once the outcome
/// is fixed at the finish decided nothing and are not counted. The lose card names the cause of
/// most losses. It must hear the finish before the level manager counts the roof riders out.
/// </summary>
public sealed class CargoLosses : Behaviour
{
    /// <summary>Seconds after a blast or a take-off in which a loss is put down to it.</summary>
    public const float Window = 1.5f;

    [NonSerialized] private readonly int[] _counts = new int[4];
    [NonSerialized] private float _lastBlast = float.NegativeInfinity;
    [NonSerialized] private float _lastAirborne = float.NegativeInfinity;
    [NonSerialized] private bool _finished;
    [NonSerialized] private GameSceneManager? _manager;
    [NonSerialized] private Action<object?>? _lost;
    [NonSerialized] private Action<object?>? _finish;

    public static CargoLosses? Current { get; private set; }

    /// <summary>Pieces lost so far, all causes.</summary>
    public int Total => _counts[0] + _counts[1] + _counts[2] + _counts[3];

    public int Count(LossCause cause) => _counts[(int)cause];

    /// <summary>The cause of most losses (the later one in <see cref="LossCause"/> on a tie), or null when none was lost.</summary>
    public LossCause? Main()
    {
        if (Total == 0)
        {
            return null;
        }

        var best = LossCause.Bumps;
        for (var c = LossCause.Bumps; c <= LossCause.Finish; c++)
        {
            if (_counts[(int)c] >= _counts[(int)best])
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>A bomb went off: the losses of the next moment are its.</summary>
    public static void BombWentOff()
    {
        if (Current is { IsAlive: true } losses)
        {
            losses._lastBlast = Time.Elapsed;
        }
    }

    protected override void OnEnable()
    {
        Current = this;
        _lost ??= _ => Count();
        _finish ??= _ => _finished = true;
        EventManager.StartListening(GameEventType.DESTROY_LOAD, _lost);
        EventManager.StartListening(GameEventType.PLAYER_FINISHED, _finish);
    }

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }

        EventManager.StopListening(GameEventType.DESTROY_LOAD, _lost!);
        EventManager.StopListening(GameEventType.PLAYER_FINISHED, _finish!);
    }

    protected override void FixedUpdate()
    {
        _manager ??= GameObject.FindObjectOfType<GameSceneManager>();
        if (_manager?.PlayerCart is { IsAlive: true } cart && !cart.OnGround)
        {
            _lastAirborne = Time.Elapsed;
        }
    }

    private void Count()
    {
        _manager ??= GameObject.FindObjectOfType<GameSceneManager>();
        if (_manager is { IsAlive: true, DeliveredAtFinish: >= 0 })
        {
            return;
        }

        var now = Time.Elapsed;
        var cause = _finished ? LossCause.Finish
            : now - _lastBlast <= Window ? LossCause.Bomb
            : now - _lastAirborne <= Window ? LossCause.Jump
            : LossCause.Bumps;
        _counts[(int)cause]++;
    }
}
