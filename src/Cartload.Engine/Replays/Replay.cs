using Cartload.Engine.Core;

namespace Cartload.Engine.Replays;

/// <summary>How a recorded run ended.</summary>
public enum ReplayResult
{
    /// <summary>The recording stopped before an outcome (a crash report's run so far).</summary>
    Unfinished = 0,
    Win = 1,
    Defeat = 2,
}

/// <summary>A frame from which a value holds until the next change.</summary>
public readonly record struct FrameValue(int Frame, float Value);

/// <summary>The physics' state hash after a fixed step, counted from the run's start.</summary>
public readonly record struct StateCheck(int Step, ulong Hash);

/// <summary>
/// One run of a level, as what decides it: the level and its file's content, the seed and the
/// clocks it started from, every frame's length and the lever's angle (both as change lists), the
/// frame the run was started, and what came of it; with the physics' state hash every
/// <see cref="CheckEvery"/> fixed steps and at the end, so a playback that drifts says where.
/// </summary>
public sealed class Replay
{
    /// <summary>Fixed steps between two state checks.</summary>
    public const int CheckEvery = 250;

    public string GameVersion { get; init; } = string.Empty;

    /// <summary>Road style, 0 or 1.</summary>
    public int Style { get; init; }

    /// <summary>Level number as the player counts it, from 1.</summary>
    public int Level { get; init; }

    /// <summary>Hash of the level file's bytes when the run was recorded; 0 when the level has no file.</summary>
    public ulong LevelHash { get; init; }

    public int Cart { get; init; }

    public string Skin { get; init; } = string.Empty;

    public int Seed { get; init; }

    /// <summary>The clocks at the moment the level scene was built.</summary>
    public ClockState Clock { get; init; }

    /// <summary>Saved flags of this level's pickups already taken before the run (they stay hidden).</summary>
    public IReadOnlyList<string> Taken { get; init; } = [];

    /// <summary>The frame in which the run was started (the start button); -1 if it never was.</summary>
    public int StartFrame { get; init; } = -1;

    /// <summary>True when the start came inside the frame (a button press), false when before it (a tool).</summary>
    public bool StartInFrame { get; init; }

    /// <summary>Frames recorded, counted from the first frame after the level scene was built.</summary>
    public int Frames { get; init; }

    /// <summary>Seconds of each frame (scaled game time), from the frame of each entry on.</summary>
    public IReadOnlyList<FrameValue> FrameSeconds { get; init; } = [];

    /// <summary>The lever's angle from rest's side (90 at rest, 0 fully pushed) at each frame's fixed steps, from each entry's frame on.</summary>
    public IReadOnlyList<FrameValue> Lever { get; init; } = [];

    public IReadOnlyList<StateCheck> Checks { get; init; } = [];

    /// <summary>Fixed steps in the whole run.</summary>
    public int Steps { get; init; }

    /// <summary>The state hash after the last frame.</summary>
    public ulong FinalHash { get; init; }

    public ReplayResult Result { get; init; }

    /// <summary>Pieces of cargo created.</summary>
    public int Created { get; init; }

    /// <summary>Pieces on the cart at the outcome.</summary>
    public int Delivered { get; init; }

    /// <summary>Game seconds from the level scene's build to the outcome.</summary>
    public float Seconds { get; init; }

    /// <summary>The cart's and cargo's poses for a ghost; only the player's own runs keep one.</summary>
    public GhostTrack? Track { get; init; }

    /// <summary>True when this run is better than <paramref name="other"/>: more cargo delivered, then less time.</summary>
    public bool BeatsRun(Replay? other) =>
        Result == ReplayResult.Win && (other is null || other.Result != ReplayResult.Win || Delivered > other.Delivered
            || (Delivered == other.Delivered && Seconds < other.Seconds));
}

/// <summary>Reads a change list frame by frame, forwards: the value at a frame is its last entry at or before it.</summary>
public sealed class ChangeReader(IReadOnlyList<FrameValue> changes, float before)
{
    private int _cursor;

    /// <summary>The value at <paramref name="frame"/>; the value given for before the first entry ahead of it.</summary>
    public float At(int frame)
    {
        if (_cursor > 0 && changes[_cursor].Frame > frame)
        {
            _cursor = 0;
        }

        while (_cursor + 1 < changes.Count && changes[_cursor + 1].Frame <= frame)
        {
            _cursor++;
        }

        return _cursor < changes.Count && changes[_cursor].Frame <= frame ? changes[_cursor].Value : before;
    }
}
