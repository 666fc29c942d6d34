namespace Cartload.Engine.Animation;

/// <summary>
/// The tracks of a rig and what each plays. Higher tracks are applied after lower ones, so they win
/// where they drive the same property. User events are raised synchronously from the rig's frame callback.
/// </summary>
public sealed class RigAnimationState
{
    private readonly RigAnimator _rig;
    private readonly List<RigTrackEntry?> _tracks = [];

    internal RigAnimationState(RigAnimator rig) => _rig = rig;

    /// <summary>A user event was passed: the track entry and the event's name.</summary>
    public event Action<RigTrackEntry, string>? Event;

    internal IReadOnlyList<RigTrackEntry?> Tracks => _tracks;

    /// <summary>Plays an animation on a track from its start, in place of what the track played; null for an unknown name.</summary>
    public RigTrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var animation = _rig.FindAnimation(animationName);
        if (animation is null)
        {
            Core.Log.Error($"Rig '{_rig.Name}' has no animation '{animationName}'.");
            return null;
        }

        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }

        var entry = new RigTrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        _rig.ApplyEntry(entry, 0f);
        return entry;
    }

    public RigTrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count)
        {
            _tracks[trackIndex] = null;
        }
    }

    internal void Raise(RigTrackEntry entry, string name) => Event?.Invoke(entry, name);

    internal void Clear()
    {
        _tracks.Clear();
        Event = null;
    }
}
