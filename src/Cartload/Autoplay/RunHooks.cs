namespace Cartload.Autoplay;

/// <summary>What a tool may hang on a run: its throttle recorded or replayed, and a look after every frame.</summary>
public sealed class RunHooks
{
    /// <summary>After the host reset of a run, before its scenes are built.</summary>
    public Action? WorldReset { get; init; }

    /// <summary>Gets the throttle of every driving frame, in order.</summary>
    public List<float>? ThrottleLog { get; init; }

    /// <summary>Throttles to drive with instead of the policy, one per driving frame; the last holds after the end.</summary>
    public IReadOnlyList<float>? Replay { get; init; }

    /// <summary>After every frame of the run, with the run's probe.</summary>
    public Action<RunProbe>? AfterFrame { get; init; }
}
