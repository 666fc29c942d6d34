using Cartload.Engine.Core;

namespace Cartload.Engine.Animation;

/// <summary>
/// A 2D rig: named animations of keyframed bones (child objects) played on tracks, with named user
/// events. Each frame callback advances every track, raises the events it passed, then applies the tracks.
/// </summary>
public sealed class RigAnimator : Behaviour
{
    public List<RigAnimation> Animations = [];

    /// <summary>Played on track 0 at creation; empty (default) for none.</summary>
    public string StartingAnimation = string.Empty;

    public bool StartingLoop = true;

    /// <summary>Playback speed multiplier; default 1, at least 0.</summary>
    public float TimeScale = 1f;

    [NonSerialized] private RigAnimationState? _state;

    /// <summary>The rig's tracks; the same object for the rig's whole life.</summary>
    public RigAnimationState AnimationState => _state ??= new RigAnimationState(this);

    internal RigAnimation? FindAnimation(string name)
    {
        for (var i = 0; i < Animations.Count; i++)
        {
            if (Animations[i].Name == name)
            {
                return Animations[i];
            }
        }

        return null;
    }

    internal void ApplyEntry(RigTrackEntry entry, float trackTime)
    {
        var animation = entry.Animation;
        var length = animation.Length;
        var t = entry.Loop && length > 0f ? trackTime % length : MathF.Min(trackTime, length);
        for (var i = 0; i < animation.Tracks.Count; i++)
        {
            animation.Tracks[i].Apply(GameObject, t);
        }
    }

    protected override void Awake()
    {
        if (StartingAnimation.Length > 0)
        {
            AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        }
    }

    protected override void Update()
    {
        var tracks = AnimationState.Tracks;
        var dt = Time.FrameDeltaTime * MathF.Max(0f, TimeScale);
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry is null)
            {
                continue;
            }

            var from = entry.TrackTime;
            var to = from + dt;
            entry.TrackTime = to;
            RaiseEvents(entry, from, to);

            // An event handler may have replaced or cleared this track.
            if (ReferenceEquals(AnimationState.GetCurrent(i), entry))
            {
                ApplyEntry(entry, to);
            }
        }
    }

    protected override void OnDestroy() => _state?.Clear();

    /// <summary>Raises the events whose time lies in (from, to] of the play, wrapping for loops; time-0 events fire on the first advance.</summary>
    private void RaiseEvents(RigTrackEntry entry, float from, float to)
    {
        var animation = entry.Animation;
        if (animation.Events.Count == 0)
        {
            entry.Fresh = false;
            return;
        }

        var length = animation.Length;
        var fresh = entry.Fresh;
        entry.Fresh = false;
        if (!entry.Loop || length <= 0f)
        {
            RaiseBetween(entry, from, MathF.Min(to, MathF.Max(length, 0f)), fresh);
            return;
        }

        var cycleStart = MathF.Floor(from / length) * length;
        var start = from - cycleStart;
        var end = to - cycleStart;

        // Resting exactly on a cycle's start: the last frame ended the previous cycle, so this one's time-0 events are still due.
        fresh |= start == 0f && from > 0f;
        while (end > length)
        {
            RaiseBetween(entry, start, length, fresh);
            fresh = true;
            start = 0f;
            end -= length;
        }

        RaiseBetween(entry, start, end, fresh);
    }

    private void RaiseBetween(RigTrackEntry entry, float from, float to, bool includeFrom)
    {
        var events = entry.Animation.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if ((e.Time > from || (includeFrom && e.Time == from)) && e.Time <= to)
            {
                AnimationState.Raise(entry, e.Name);
            }
        }
    }
}
