namespace Cartload.Engine.Animation;

/// <summary>What one track of a rig is playing: the animation, whether it loops, and how far it is.</summary>
public sealed class RigTrackEntry
{
    internal RigTrackEntry(int trackIndex, RigAnimation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public RigAnimation Animation { get; }

    public bool Loop { get; }

    /// <summary>Seconds played since the animation was set, loops included.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Whether a play-once animation has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Length;

    /// <summary>True until the first advance, so that events at time 0 still fire.</summary>
    internal bool Fresh { get; set; } = true;
}
