using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Replays;
using Cartload.Engine.Storage;
using Modules.Saves;
using Varnholt;

namespace Cartload.Replays;

/// <summary>
/// Records every level run as a <see cref="Replay"/>: when the level scene is about to be built it
/// seeds the run's random draws afresh and notes the clocks; then, per frame, the frame's length and
/// the lever's angle when they change, the start, a state check every <see cref="Replay.CheckEvery"/>
/// fixed steps, and at the outcome the final state and the counts. Everything lands in buffers made
/// once, so a running level allocates nothing for it.
/// </summary>
public sealed class RunRecorder : IHostSystem
{
    private const int ChangeCapacity = 1 << 16;
    private const int CheckCapacity = 1 << 12;

    private readonly FrameValue[] _seconds = new FrameValue[ChangeCapacity];
    private readonly FrameValue[] _lever = new FrameValue[ChangeCapacity];
    private readonly StateCheck[] _checks = new StateCheck[CheckCapacity];
    private readonly Action<string, LoadSceneMode> _onBuilding;
    private readonly Action _onStart;
    private readonly Action<PhysicsWorld> _onStepped;
    private readonly Action<object?> _onWin;
    private readonly Action<object?> _onDefeat;
    private readonly Func<int, int, ulong> _levelHash;
    private int _secondsCount;
    private int _leverCount;
    private int _checkCount;
    private bool _recording;
    private bool _overflow;
    private int _frame;
    private int _steps;
    private int _startFrame;
    private bool _startInFrame;
    private ReplayResult _result;
    private bool _ended;
    private int _created;
    private int _delivered;
    private float _startTime;
    private float _endTime;
    private int _seed;
    private int _style;
    private int _level;
    private int _cart;
    private string _skin = string.Empty;
    private string[] _taken = [];
    private ClockState _clock;
    private GameEvents? _hub;
    private GameSceneManager? _manager;
    private bool _listening;

    // The ghost track: buffers made once, when the recorder keeps tracks at all.
    private readonly GhostPose[] _poses;
    private readonly int[] _sampleStarts;
    private readonly Dictionary<Load, int> _bodyIds = new(256);
    private readonly List<string> _kinds = new(16);
    private int _poseCount;
    private int _sampleCount;
    private int _firstSample = -1;
    private int _startStep = -1;

    /// <param name="levelHash">The hash of a level file's bytes by road style and level number (from 1); 0 when it has none.</param>
    /// <param name="keepTrack">Also keeps the cart's and cargo's poses, so the run can drive again as a ghost.</param>
    public RunRecorder(Func<int, int, ulong> levelHash, bool keepTrack = false)
    {
        _levelHash = levelHash;
        KeepsTrack = keepTrack;
        _poses = keepTrack ? new GhostPose[1 << 17] : [];
        _sampleStarts = keepTrack ? new int[1 << 13] : [];
        _onBuilding = OnSceneBuilding;
        _onStepped = _ => OnStepped();
        _onStart = OnStart;
        _onWin = _ => OnOutcome(ReplayResult.Win);
        _onDefeat = _ => OnOutcome(ReplayResult.Defeat);
    }

    /// <summary>Called with each run that reached its outcome, at the end of that frame.</summary>
    public Action<Replay>? Finished { get; set; }

    /// <summary>The seed of a run by style and level, when something wants a particular one (a ghost's road); else a draw of the game's own random source.</summary>
    public Func<int, int, int?>? SeedFor { get; set; }

    /// <summary>True while a level runs and is being recorded.</summary>
    public bool Recording => _recording;

    public bool KeepsTrack { get; }

    /// <summary>Fixed steps of the run so far.</summary>
    public int Steps => _steps;

    /// <summary>Fixed steps of the run when it was started; -1 before.</summary>
    public int StartStep => _startStep;

    /// <summary>Style and level (from 1) of the run being recorded.</summary>
    public (int Style, int Level) Run => (_style, _level);

    /// <summary>Joins the host's frame and listens for level scenes; again after every host reset.</summary>
    public void Attach()
    {
        Host.AddSystem(this);
        SceneManager.SceneBuilding -= _onBuilding;
        SceneManager.SceneBuilding += _onBuilding;
        PhysicsWorld.Stepped -= _onStepped;
        PhysicsWorld.Stepped += _onStepped;
    }

    /// <summary>The run so far, as an unfinished replay (a crash report's); null outside a level.</summary>
    public Replay? SoFar() => _recording ? Build(ReplayResult.Unfinished, PhysicsWorld.Existing?.StateHash() ?? 0UL) : null;

    void IHostSystem.BeginFrame()
    {
        if (!_recording)
        {
            return;
        }

        _frame++;
        Change(_seconds, ref _secondsCount, Time.FrameDeltaTime);
        if (GameInput.Active is { IsAlive: true } lever)
        {
            Change(_lever, ref _leverCount, lever.Angle);
        }
    }

    private void OnStepped()
    {
        if (!_recording)
        {
            return;
        }

        _steps++;
        if (KeepsTrack && _steps % GhostTrack.Every == 0)
        {
            SampleTrack();
        }

        if (_steps % Replay.CheckEvery == 0)
        {
            if (_checkCount < _checks.Length)
            {
                _checks[_checkCount++] = new StateCheck(_steps, PhysicsWorld.Existing?.StateHash() ?? 0UL);
            }
            else
            {
                _overflow = true;
            }
        }
    }

    void IHostSystem.EndFrame()
    {
        if (!_recording || !_ended || _frame < 0)
        {
            return;
        }

        var replay = Build(_result, PhysicsWorld.Existing?.StateHash() ?? 0UL);
        Stop();
        if (!_overflow)
        {
            Finished?.Invoke(replay);
        }
        else
        {
            Log.Warning("A run was too long to keep as a replay.");
        }
    }

    /// <summary>The run that was under way when the host was last reset (a crash unwinds through the reset before its report).</summary>
    public Replay? Interrupted { get; private set; }

    void IHostSystem.Reset()
    {
        Interrupted = SoFar();
        Stop();
        SceneManager.SceneBuilding -= _onBuilding;
        PhysicsWorld.Stepped -= _onStepped;
    }

    private void OnSceneBuilding(string name, LoadSceneMode mode)
    {
        if (name != GameSceneManager.NAME_CART_SCENE)
        {
            // Another scene in place of the level ends its run; an overlay beside it does not.
            if (_recording && mode == LoadSceneMode.Single)
            {
                Stop();
            }

            return;
        }

        Stop();
        var store = PlayerStore.Current;
        _style = RoadStyleSetting.Read(store);
        _level = Saves.LevelComplete.Value + 1;
        _seed = SeedFor?.Invoke(_style, _level) ?? GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(_seed);
        _clock = Time.Capture();
        _startTime = Time.Elapsed;
        _skin = Saves.SelectedStoreItem.Value;
        _cart = -1;
        _taken = [];
        _frame = -1;
        _steps = 0;
        _secondsCount = _leverCount = _checkCount = 0;
        _overflow = false;
        _startFrame = -1;
        _startInFrame = false;
        _ended = false;
        _result = ReplayResult.Unfinished;
        _created = _delivered = 0;
        _poseCount = _sampleCount = 0;
        _firstSample = -1;
        _startStep = -1;
        _bodyIds.Clear();
        _kinds.Clear();
        _hub = GameEvents.Instance;
        if (_hub is not null)
        {
            _hub.OnGameStart += _onStart;
        }

        if (GameObject.FindObjectOfType<EventManager>() is not null)
        {
            EventManager.StartListening(GameEventType.WIN, _onWin);
            EventManager.StartListening(GameEventType.DEFEAT, _onDefeat);
            _listening = true;
        }

        _recording = true;
    }

    private void OnStart()
    {
        if (!_recording || _startFrame >= 0)
        {
            return;
        }

        // A press comes inside a frame; a tool starts the run between frames, before the next one.
        _startInFrame = Host.InFrame;
        _startFrame = _startInFrame ? Math.Max(_frame, 0) : _frame + 1;
        _startStep = _steps;
        _manager = GameObject.FindObjectOfType<GameSceneManager>();
        var carts = _manager?.levels?.carts.Count ?? 0;
        _cart = carts == 0 ? -1 : Math.Clamp(_level - 1, 0, carts - 1);
        var taken = new List<string>();
        foreach (var pickup in GameObject.FindObjectsOfType<RoadPickup>())
        {
            if (pickup.GetLevelKey() >= 1 && !taken.Contains(pickup.KEY))
            {
                taken.Add(pickup.KEY);
            }
        }

        _taken = [.. taken];
    }

    private void OnOutcome(ReplayResult result)
    {
        if (!_recording || _ended)
        {
            return;
        }

        _ended = true;
        _result = result;
        _endTime = Time.Elapsed;
        var manager = _manager ?? GameObject.FindObjectOfType<GameSceneManager>();
        if (manager is not null)
        {
            _created = manager.CountSavedOnStart;
            _delivered = Math.Clamp(manager.CountSavedOnCar, 0, _created);
        }
    }

    private void SampleTrack()
    {
        var cart = _manager?.PlayerCart;
        if (cart is not { IsAlive: true } || _sampleCount == _sampleStarts.Length || _poseCount + 1 + Load.Woken.Count > _poses.Length)
        {
            return;
        }

        if (_kinds.Count == 0)
        {
            _kinds.Add(cart.GameObject.Name);
        }

        if (_firstSample < 0)
        {
            _firstSample = _steps;
        }

        _sampleStarts[_sampleCount++] = _poseCount;
        _poses[_poseCount++] = new GhostPose(0, 0, cart.Transform.Position, cart.Transform.Rotation);
        var pieces = Load.Woken;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!_bodyIds.TryGetValue(piece, out var body))
            {
                body = _bodyIds.Count + 1;
                _bodyIds.Add(piece, body);
            }

            _poses[_poseCount++] = new GhostPose(body, KindOf(piece.GameObject.Name), piece.Transform.Position, piece.Transform.Rotation);
        }
    }

    private int KindOf(string name)
    {
        for (var k = 1; k < _kinds.Count; k++)
        {
            if (_kinds[k] == name)
            {
                return k;
            }
        }

        _kinds.Add(name);
        return _kinds.Count - 1;
    }

    private GhostTrack? BuildTrack()
    {
        if (!KeepsTrack || _sampleCount == 0)
        {
            return null;
        }

        var starts = _sampleStarts.AsSpan(0, _sampleCount).ToArray();
        return new GhostTrack
        {
            StartStep = Math.Max(_startStep, 0),
            FirstStep = _firstSample,
            Kinds = [.. _kinds],
            SampleStarts = starts,
            Poses = _poses.AsSpan(0, _poseCount).ToArray(),
        };
    }

    private void Change(FrameValue[] list, ref int count, float value)
    {
        if (count > 0 && BitConverter.SingleToUInt32Bits(list[count - 1].Value) == BitConverter.SingleToUInt32Bits(value))
        {
            return;
        }

        if (count == list.Length)
        {
            _overflow = true;
            return;
        }

        list[count++] = new FrameValue(_frame, value);
    }

    private Replay Build(ReplayResult result, ulong finalHash) => new()
    {
        GameVersion = Application.Version,
        Style = _style,
        Level = _level,
        LevelHash = _levelHash(_style, _level),
        Cart = _cart,
        Skin = _skin,
        Seed = _seed,
        Clock = _clock,
        Taken = _taken,
        StartFrame = _startFrame,
        StartInFrame = _startInFrame,
        Frames = _frame + 1,
        FrameSeconds = _seconds.AsSpan(0, _secondsCount).ToArray(),
        Lever = _lever.AsSpan(0, _leverCount).ToArray(),
        Checks = _checks.AsSpan(0, _checkCount).ToArray(),
        Steps = _steps,
        FinalHash = finalHash,
        Result = result,
        Created = _created,
        Delivered = _delivered,
        Seconds = MathF.Max(0f, (result == ReplayResult.Unfinished ? Time.Elapsed : _endTime) - _startTime),
        Track = BuildTrack(),
    };

    private void Stop()
    {
        if (_hub is not null)
        {
            _hub.OnGameStart -= _onStart;
            _hub = null;
        }

        if (_listening)
        {
            EventManager.StopListening(GameEventType.WIN, _onWin);
            EventManager.StopListening(GameEventType.DEFEAT, _onDefeat);
            _listening = false;
        }

        _manager = null;
        _recording = false;
    }
}
