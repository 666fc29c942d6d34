using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Storage;
using Modules.Saves;
using Varnholt;

namespace Cartload.Autoplay;

/// <summary>
/// Plays one level headless from its scene load to its outcome: sets the saved level number and
/// road style, loads the level scene in place of the others (the long-lived hub and bus stay),
/// starts the run through the hub's OnGameStart as the start button does, works the lever by a
/// policy, and reads the result off the bus, the level manager and the saves.
/// </summary>
public sealed class LevelRunner
{
    /// <summary>A run whose cart has not moved this far within <see cref="StallSeconds"/> is given up.</summary>
    public const float STALL_DISTANCE = 1f;

    // The keys player's patience with a cart that stands still on an open lever.
    private const float STUCK_SPEED = 0.3f;
    private const float STUCK_SECONDS = 1f;

    private readonly HeadlessHost _host;
    private readonly string _sceneName;
    private readonly RoadReader _road = new();
    private readonly LeverDriver _driver = new();
    private readonly KeyDriver _keys = new();
    private float _movingAt;
    private RunProbe? _probe;
    private int _chests;

    public LevelRunner(HeadlessHost host, string sceneName)
    {
        _host = host;
        _sceneName = sceneName;
    }

    /// <summary>Simulated seconds after which a run without an outcome is stopped; default 240.</summary>
    public float TimeoutSeconds { get; init; } = 240f;

    /// <summary>Simulated seconds the cart may stand still once loaded before the run is given up; default 20.</summary>
    public float StallSeconds { get; init; } = 20f;

    /// <summary>Throttle the careful policy cruises at.</summary>
    public float CarefulCruise { get; init; } = 0.75f;

    /// <summary>Throttle the careful policy eases to before a hazard.</summary>
    public float CarefulEase { get; init; } = 0.35f;

    /// <summary>Recording, replay and a per-frame look for tools; none by default.</summary>
    public RunHooks? Hooks { get; init; }

    /// <summary>The probe of the last run: its events in order and their times.</summary>
    public RunProbe Probe => _probe ?? throw new InvalidOperationException("No run yet.");

    /// <summary>Makes sure the bus, the hub and the probe live on long-lived objects.</summary>
    public void EnsureHub()
    {
        var bus = GameObject.FindObjectOfType<EventManager>();
        var hub = GameEvents.Instance;
        if (bus is null || !hub)
        {
            var systems = new GameObject("AutoplaySystems");
            if (bus is null)
            {
                systems.AddComponent<EventManager>();
            }

            if (!hub)
            {
                systems.AddComponent<GameEvents>();
            }

            SceneManager.DontDestroyOnLoad(systems);
        }

        if (!_probe)
        {
            var probe = new GameObject("AutoplayProbe");
            SceneManager.DontDestroyOnLoad(probe);
            _probe = probe.AddComponent<RunProbe>();
            Saves.BoxCollected.OnChanged += CountChest;
        }
    }

    /// <summary>Plays level <paramref name="level"/> (from 1) once.</summary>
    public RunResult Play(int level, int style, ThrottlePolicy policy, int run)
    {
        EnsureHub();
        var probe = _probe!;
        // The run's starting values in one commit, with whatever else waits to be saved.
        using (Saves.OneCommit())
        {
            RoadStyleSetting.Write(PlayerStore.Current, style);
            Saves.LevelComplete.Value = level - 1;
            Saves.RewardFinish.Value = 0;
            Saves.ChestKeys.Value = 0;
            Saves.BoxCollected.Value = 0;
            PlayerStore.Commit();
        }

        _chests = 0;
        probe.Clear();
        _driver.Release();
        _keys.Release();
        _movingAt = -1f;

        SceneManager.LoadScene(_sceneName);
        _host.StepFrame();
        var start = Time.Elapsed;

        // The level's first frame: level, cart and cargo are created, the road laid.
        _host.StepFrame();
        var manager = GameObject.FindObjectOfType<GameSceneManager>();
        var cart = manager?.PlayerCart;
        if (manager is null || !cart)
        {
            return Failed(level, policy, run, start, manager is null ? $"no level manager in \"{_sceneName}\"" : "the level made no cart");
        }

        GameEvents.Instance?.OnGameStart?.Invoke();
        _road.Read();
        var body = cart!.GetComponent<Rigidbody>();
        GameInput? lever = null;
        var note = string.Empty;
        var stallX = cart.Transform.Position.X;
        var stallSince = Time.Elapsed;
        var airborne = false;
        var drivingFrame = 0;
        while (probe.Outcome is null)
        {
            if (Time.Elapsed - start >= TimeoutSeconds)
            {
                note = $"no outcome in {TimeoutSeconds:0} s";
                break;
            }

            if (policy != ThrottlePolicy.Idle && probe.Loaded && !probe.Finished && cart)
            {
                lever ??= GameObject.FindObjectOfType<GameInput>();
                if (lever is null)
                {
                    return Failed(level, policy, run, start, "no lever shown after the start");
                }

                if (policy is ThrottlePolicy.Careful or ThrottlePolicy.Keys && Hooks?.Replay is null && (Time.FrameCount % 3) == 0)
                {
                    airborne = CargoAirborne(cart);
                }

                if (Hooks?.Replay is { Count: > 0 } replay)
                {
                    _driver.Drive(lever, replay[Math.Min(drivingFrame, replay.Count - 1)]);
                }
                else if (policy == ThrottlePolicy.Keys)
                {
                    _keys.Drive(Time.Elapsed, lever.Throttle, KeysThrottle(cart, body, airborne));
                }
                else
                {
                    var throttle = policy == ThrottlePolicy.Full ? 1f : CarefulThrottle(cart, body, airborne, 0f);
                    Hooks?.ThrottleLog?.Add(throttle);
                    _driver.Drive(lever, throttle);
                }

                drivingFrame++;
            }
            else if (probe.Finished)
            {
                _driver.Release();
                _keys.Release();
            }

            _host.StepFrame();
            Hooks?.AfterFrame?.Invoke(probe);
            if (!cart)
            {
                break;
            }

            if (!probe.Finished && probe.Loaded)
            {
                var x = cart.Transform.Position.X;
                if (MathF.Abs(x - stallX) >= STALL_DISTANCE)
                {
                    stallX = x;
                    stallSince = Time.Elapsed;
                }
                else if (Time.Elapsed - stallSince >= StallSeconds)
                {
                    note = $"cart still for {StallSeconds:0} s";
                    break;
                }
            }
            else
            {
                stallSince = Time.Elapsed;
            }
        }

        _driver.Release();
        _keys.Release();
        var outcome = probe.Outcome switch
        {
            GameEventType.WIN => RunOutcome.Win,
            GameEventType.DEFEAT => RunOutcome.Defeat,
            _ => RunOutcome.Timeout,
        };

        var onCart = probe.Finished ? probe.OnCartAtFinish : manager.CountSavedOnCar;
        var passLine = probe.Finished ? probe.PassLineAtFinish : manager.PercentSaved * manager.CountSavedOnStart;
        var end = probe.Outcome is null ? Time.Elapsed : probe.OutcomeTime;
        var result = new RunResult(level, policy, run, outcome, probe.Created, onCart, passLine, Saves.RewardFinish.Value,
            Saves.ChestKeys.Value, _chests, end - start, note);
        ForgetPickups();
        return result;
    }

    /// <param name="slower">Seconds the hand takes beyond a finger's drag: that much more road is looked at.</param>
    private float CarefulThrottle(CartGame.Cart cart, Rigidbody? body, bool airborne, float slower)
    {
        var x = cart.Transform.Position.X;
        var speed = body ? MathF.Max(0f, body!.Velocity.X) : 0f;

        // Look further ahead the faster the cart goes: about a second and a half of road.
        var ahead = 3f + (speed * (1.5f + slower));
        return airborne || _road.AnyBetween(x - 1.5f, x + ahead) ? CarefulEase : CarefulCruise;
    }

    /// <summary>The careful choice, looking further ahead; a cart that stands stuck with the lever open gets full throttle until it moves, as a player would give it.</summary>
    private float KeysThrottle(CartGame.Cart cart, Rigidbody? body, bool airborne)
    {
        var moving = body && MathF.Abs(body!.Velocity.X) > STUCK_SPEED;
        if (moving || _movingAt < 0f)
        {
            _movingAt = Time.Elapsed;
        }

        return Time.Elapsed - _movingAt > STUCK_SECONDS ? 1f : CarefulThrottle(cart, body, airborne, KeyDriver.LOOK_AHEAD_SECONDS);
    }

    private static bool CargoAirborne(CartGame.Cart cart)
    {
        var y = cart.Transform.Position.Y;
        var pieces = Load.Woken;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.GameObject.ActiveInHierarchy && piece.Transform.Position.Y - y > 1.2f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The runs are independent: a key or chest taken in one run is offered again in the next.</summary>
    private static void ForgetPickups()
    {
        var store = PlayerStore.Current;
        foreach (var key in GameObject.FindObjectsOfType<GetKey>())
        {
            store.SetInt(key.KEY, 0);
        }

        foreach (var chest in GameObject.FindObjectsOfType<GetChest>())
        {
            store.SetInt(chest.KEY, 0);
        }

        PlayerStore.Commit();
    }

    // A chest only ever sets the owed box to 1; counting the change and clearing it counts every chest.
    private void CountChest(int value)
    {
        if (value >= 1)
        {
            _chests++;
            Saves.BoxCollected.Value = 0;
        }
    }

    private RunResult Failed(int level, ThrottlePolicy policy, int run, float start, string why) =>
        new(level, policy, run, RunOutcome.Error, _probe?.Created ?? 0, 0, 0f, 0, 0, 0, Time.Elapsed - start, why);
}
