using System.Collections;
using Cartload.Engine.Core;

namespace Cartload.Engine.Animation;

/// <summary>
/// A small state machine of tween clips. Each state is an <see cref="AnimationClip"/>; a trigger set
/// by name moves the machine along the first matching <see cref="AnimatorTransition"/> in its next
/// frame callback, and the new clip plays from time 0. A trigger that no transition takes stays set
/// until one does or <see cref="ResetTrigger"/> clears it. Becoming enabled starts over in the default state.
/// A clip that does not loop stops writing once it has written its last values, so other code may
/// move the same properties afterwards.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The states, by clip name.</summary>
    public List<AnimationClip> States = [];

    /// <summary>Checked in list order; the first that matches wins.</summary>
    public List<AnimatorTransition> Transitions = [];

    /// <summary>State entered when enabled; empty (default) for the first of <see cref="States"/>.</summary>
    public string DefaultState = string.Empty;

    /// <summary>Playback speed multiplier; default 1, at least 0.</summary>
    public float Speed = 1f;

    /// <summary>Advance with unscaled time, so menus still move while the game is paused; default false.</summary>
    public bool UnscaledTime;

    [NonSerialized] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    [NonSerialized] private AnimationClip? _current;
    [NonSerialized] private float _time;

    // A finished clip that does not loop has written its last values; it stops writing until the state changes.
    [NonSerialized] private bool _settled;

    /// <summary>Name of the state playing; empty without states.</summary>
    public string CurrentState => _current?.Name ?? string.Empty;

    /// <summary>Seconds since the current state was entered.</summary>
    public float CurrentTime => _time;

    /// <summary>Whether the current clip is still short of its end (always true for a looping clip).</summary>
    public bool IsPlaying => _current is { } c && (c.Loop || _time < c.Length);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>
    /// A routine that enters a state and ends when its clip has played to the end (at once for a
    /// looping or missing one); a panel's hide can wait on it before the panel is deactivated.
    /// </summary>
    public IEnumerator PlayUntilEnd(string state)
    {
        if (!Play(state) || _current!.Loop)
        {
            yield break;
        }

        var clip = _current;
        while (_current == clip && _time < clip.Length && IsActiveAndEnabled)
        {
            yield return null;
        }
    }

    /// <summary>Enters a state at once and applies its first values; false when there is no state of that name.</summary>
    public bool Play(string state)
    {
        var clip = Find(state);
        if (clip is null)
        {
            return false;
        }

        Enter(clip);
        return true;
    }

    protected override void OnEnable()
    {
        _triggers.Clear();
        var start = string.IsNullOrEmpty(DefaultState) ? (States.Count > 0 ? States[0] : null) : Find(DefaultState);
        if (start is not null)
        {
            Enter(start);
        }
        else
        {
            _current = null;
        }
    }

    protected override void Update()
    {
        if (_current is null)
        {
            return;
        }

        _time += (UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime) * MathF.Max(0f, Speed);
        if (TakeTransition() is { } next)
        {
            Enter(next);
            return;
        }

        if (!_settled)
        {
            Apply();
        }
    }

    private AnimationClip? TakeTransition()
    {
        if (_triggers.Count == 0)
        {
            return null;
        }

        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if ((t.From.Length > 0 && t.From != _current!.Name) || !_triggers.Contains(t.Trigger))
            {
                continue;
            }

            if (t.WaitForEnd && _time < _current!.Length)
            {
                continue;
            }

            var to = Find(t.To);
            if (to is null)
            {
                continue;
            }

            _triggers.Remove(t.Trigger);
            return to;
        }

        return null;
    }

    private void Enter(AnimationClip clip)
    {
        _current = clip;
        _time = 0f;
        _settled = false;
        Apply();
    }

    private void Apply()
    {
        var clip = _current!;
        var length = clip.Length;
        var t = clip.Loop && length > 0f ? _time % length : _time;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            clip.Tracks[i].Apply(GameObject, t);
        }

        _settled = !clip.Loop && _time >= length;
    }

    private AnimationClip? Find(string name)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return States[i];
            }
        }

        return null;
    }
}
