namespace Cartload.Engine.Core;

/// <summary>Game time, frame time and the fixed step, advanced by the host once per frame.</summary>
public static class Time
{
    /// <summary>Seconds of game time since start (scaled).</summary>
    public static float Elapsed { get; private set; }

    /// <summary>Seconds of real frame time since start (unscaled).</summary>
    public static float UnscaledElapsed { get; private set; }

    /// <summary>Seconds of this frame, scaled; inside a fixed step it is <see cref="FixedDeltaTime"/>.</summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds of this frame, scaled, wherever it is read.</summary>
    public static float FrameDeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; default 1, in [0, 100].</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Clamp(value, 0f, 100f);
    }

    /// <summary>
    /// The player's game speed: a second multiplier of game time beside <see cref="TimeScale"/>, so a
    /// pause that sets and restores the scale leaves it alone; default 1, in [0.1, 1].
    /// </summary>
    public static float GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = Math.Clamp(value, 0.1f, 1f);
    }

    /// <summary>Seconds per fixed step; default 0.02, in (0, 1].</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Math.Clamp(value, 0.0001f, 1f);
    }

    /// <summary>Longest frame time counted, seconds; default 1/3. A slower frame counts as this long.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; default 5, so a slow frame cannot spiral.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedElapsed { get; private set; }

    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>Wall-clock seconds since the host started.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;

    private static float _timeScale = 1f;
    private static float _gameSpeed = 1f;
    private static float _fixedDeltaTime = 0.02f;
    private static float _accumulator;
    private static System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Advances the clocks for a new frame; returns how many fixed steps it owes.</summary>
    internal static int BeginFrame(float frameSeconds)
    {
        var unscaled = Math.Clamp(frameSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledElapsed += unscaled;
        FrameDeltaTime = unscaled * _timeScale * _gameSpeed;
        Elapsed += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        var steps = (int)(_accumulator / _fixedDeltaTime + 1e-4f);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator = MathF.Max(0f, _accumulator - (steps * _fixedDeltaTime));
        }

        return steps;
    }

    /// <summary>The clocks as they stand, for a replay to start its run at the same readings.</summary>
    internal static ClockState Capture() => new(Elapsed, UnscaledElapsed, FixedElapsed, _accumulator, FrameCount);

    internal static void Restore(ClockState clock)
    {
        Elapsed = clock.Elapsed;
        UnscaledElapsed = clock.UnscaledElapsed;
        FixedElapsed = clock.FixedElapsed;
        _accumulator = clock.Accumulator;
        FrameCount = clock.FrameCount;
    }

    internal static void AdvanceFixed() => FixedElapsed += _fixedDeltaTime;

    internal static void EndFrame() => FrameCount++;

    internal static void Reset()
    {
        Elapsed = 0;
        UnscaledElapsed = 0;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedElapsed = 0;
        FrameCount = 0;
        InFixedTimeStep = false;
        _timeScale = 1f;
        _gameSpeed = 1f;
        _fixedDeltaTime = 0.02f;
        _accumulator = 0;
        MaximumDeltaTime = 1f / 3f;
        MaxFixedStepsPerFrame = 5;
        Clock = System.Diagnostics.Stopwatch.StartNew();
    }
}

/// <summary>Every reading of the clocks that a frame's arithmetic starts from.</summary>
public readonly record struct ClockState(float Elapsed, float UnscaledElapsed, float FixedElapsed, float Accumulator, int FrameCount);
