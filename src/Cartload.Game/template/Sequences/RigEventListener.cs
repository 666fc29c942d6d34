using Cartload.Engine.Animation;
using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>
/// Listens, from its first frame until it is destroyed, for one named event of a rig and runs its
/// list of actions, in order, each time the event fires.
/// </summary>
public abstract class RigEventListener<TAction> : Behaviour
    where TAction : class
{
    public string _eventName = string.Empty;

    public RigAnimator? _rigAnimation;

    public List<TAction> _actions = [];

    [NonSerialized] private Action<RigTrackEntry, string>? _handler;
    [NonSerialized] private RigAnimationState? _subscribed;

    protected abstract void Run(TAction action);

    protected override void Start()
    {
        if (!_rigAnimation)
        {
            return;
        }

        _handler = OnEvent;
        _subscribed = _rigAnimation!.AnimationState;
        _subscribed.Event += _handler;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _rigAnimation)
        {
            _subscribed.Event -= _handler;
        }

        _subscribed = null;
    }

    private void OnEvent(RigTrackEntry entry, string name)
    {
        if (!string.Equals(name, _eventName, StringComparison.Ordinal))
        {
            return;
        }

        foreach (var action in _actions)
        {
            if (action is not null)
            {
                Run(action);
            }
        }
    }
}
