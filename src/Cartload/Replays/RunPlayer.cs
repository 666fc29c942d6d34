using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Replays;
using Varnholt;

namespace Cartload.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> back into the host's frames: seeds the run and sets the clocks as
/// the level scene is built, puts the lever where it stood at every frame's fixed steps, starts the
/// run in its frame, and compares the physics' state at every check; the caller steps each frame
/// with <see cref="SecondsOf"/>.
/// </summary>
public sealed class RunPlayer : IHostSystem
{
    private readonly Replay _replay;
    private readonly Action<string, LoadSceneMode> _onBuilding;
    private readonly Action<PhysicsWorld> _onStepped;
    private readonly ChangeReader _lever;
    private readonly ChangeReader _seconds;
    private int _checkIndex;
    private bool _begun;

    public RunPlayer(Replay replay)
    {
        _replay = replay;
        _lever = new ChangeReader(replay.Lever, float.NaN);
        _seconds = new ChangeReader(replay.FrameSeconds, 1f / 60f);
        _onBuilding = OnSceneBuilding;
        _onStepped = _ => OnStepped();
    }

    /// <summary>The frame being played, from 0; -1 before the level scene is built.</summary>
    public int Frame { get; private set; } = -1;

    public int Steps { get; private set; }

    /// <summary>True once the level scene was built and the run's frames began.</summary>
    public bool Begun => _begun;

    /// <summary>The first check whose state differed, or null while all agree.</summary>
    public StateCheck? FirstDifference { get; private set; }

    /// <summary>The state hash this playback had at <see cref="FirstDifference"/>.</summary>
    public ulong DifferentHash { get; private set; }

    public void Attach()
    {
        Host.AddSystem(this);
        SceneManager.SceneBuilding -= _onBuilding;
        SceneManager.SceneBuilding += _onBuilding;
        PhysicsWorld.Stepped -= _onStepped;
        PhysicsWorld.Stepped += _onStepped;
        GameInput.ReplayDriven = true;
    }

    /// <summary>Seconds the recorded run's frame <paramref name="frame"/> lasted (frames are asked for in order).</summary>
    public float SecondsOf(int frame) => _seconds.At(frame);

    /// <summary>Starts the run before frame <paramref name="frame"/> when the recording started it between frames.</summary>
    public void BeforeFrame(int frame)
    {
        if (frame == _replay.StartFrame && !_replay.StartInFrame)
        {
            GameEvents.Instance?.OnGameStart?.Invoke();
        }
    }

    void IHostSystem.BeginFrame()
    {
        if (!_begun)
        {
            return;
        }

        Frame++;
        var angle = _lever.At(Frame);
        if (!float.IsNaN(angle) && GameInput.Active is { IsAlive: true } lever)
        {
            lever.PlaceForReplay(angle);
        }
    }

    void IHostSystem.PointerEvents()
    {
        if (_begun && Frame == _replay.StartFrame && _replay.StartInFrame)
        {
            GameEvents.Instance?.OnGameStart?.Invoke();
        }
    }

    private void OnStepped()
    {
        if (!_begun)
        {
            return;
        }

        Steps++;
        if (Steps % Replay.CheckEvery != 0 || _checkIndex >= _replay.Checks.Count || FirstDifference is not null)
        {
            return;
        }

        var check = _replay.Checks[_checkIndex++];
        var hash = PhysicsWorld.Existing?.StateHash() ?? 0UL;
        if (check.Step != Steps || check.Hash != hash)
        {
            FirstDifference = check;
            DifferentHash = hash;
        }
    }

    void IHostSystem.Reset()
    {
        SceneManager.SceneBuilding -= _onBuilding;
        PhysicsWorld.Stepped -= _onStepped;
    }

    private void OnSceneBuilding(string name, LoadSceneMode mode)
    {
        if (_begun || name != GameSceneManager.NAME_CART_SCENE)
        {
            return;
        }

        _begun = true;
        GameRandom.Seed(_replay.Seed);
        Time.Restore(_replay.Clock);
    }
}
