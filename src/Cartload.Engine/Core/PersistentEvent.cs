namespace Cartload.Engine.Core;

/// <summary>
/// An event set up when content is built (a button's click bound to a component), which survives
/// copying: a bound target inside the copied hierarchy is redirected to its copy. Listeners added at
/// run time are not copied.
/// </summary>
[Serializable]
public sealed class PersistentEvent : IInstanceCopy
{
    private readonly List<Binding> _bindings = [];
    [NonSerialized] private readonly List<Action> _listeners = [];
    [NonSerialized] private Action[] _snapshot = [];
    [NonSerialized] private bool _dirty = true;

    public int PersistentCount => _bindings.Count;

    public int ListenerCount => _listeners.Count;

    /// <summary>Binds a call on a target object; <paramref name="call"/> should be static and receive the target.</summary>
    public void AddPersistent<T>(T target, Action<T> call) where T : EngineObject =>
        _bindings.Add(new Binding(target, o => call((T)o)));

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Bound calls first (missing targets are skipped), then run-time listeners, each in order added.</summary>
    public void Invoke()
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.Target)
            {
                b.Call(b.Target);
            }
        }

        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        var snap = _snapshot;
        for (var i = 0; i < snap.Length; i++)
        {
            snap[i]();
        }
    }

    public object CopyFor(CopyContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var copy = new PersistentEvent();
        foreach (var b in _bindings)
        {
            copy._bindings.Add(new Binding(context.MapObject(b.Target), b.Call));
        }

        return copy;
    }

    private readonly record struct Binding(EngineObject Target, Action<EngineObject> Call);
}
