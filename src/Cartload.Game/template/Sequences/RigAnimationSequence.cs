using System.Collections;
using Cartload.Engine.Animation;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;

namespace Modules.ActionData;

/// <summary>Plays a named rig animation on track 0, and either waits for its duration or lets the next step begin a frame later.</summary>
[Serializable]
public sealed class RigAnimationSequence : ISequence
{
    public string _animationName = string.Empty;

    public RigAnimator? _rigAnimation;

    public bool _loop;

    public bool _waitUntilFinished;

    /// <summary>The rig's animation state, taken when the step is prepared.</summary>
    [NonSerialized] public RigAnimationState? _rigAnimationState;

    public void Init() => _rigAnimationState = _rigAnimation ? _rigAnimation!.AnimationState : null;

    public IEnumerator Do()
    {
        if (_rigAnimationState is null)
        {
            Log.Error($"RigAnimationSequence: no rig is set to play '{_animationName}'; the step is skipped.");
            yield return null;
            yield break;
        }

        _rigAnimationState.SetAnimation(0, _animationName, _loop);
        if (_waitUntilFinished && _rigAnimationState.GetCurrent(0) is { } current)
        {
            yield return new WaitForSeconds(current.Animation.Length);
        }
        else
        {
            yield return null;
        }
    }
}
