using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// The listeners of one bus channel, in subscription order. The list is copied on every change, so
/// an emission walks the array it started with: listeners added or removed by a running listener
/// take effect from the next emission, and an emission itself allocates nothing.
/// </summary>
public sealed class EventObject
{
    private Action<object?>[] _listeners = [];

    public int Count => _listeners.Length;

    /// <summary>Appends a listener; the same one may be added more than once.</summary>
    public void AddListener(Action<object?> listener)
    {
        var next = new Action<object?>[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration equal to <paramref name="listener"/> (same receiver and same method).</summary>
    public void RemoveListener(Action<object?> listener)
    {
        var current = _listeners;
        var keep = 0;
        for (var i = 0; i < current.Length; i++)
        {
            if (!current[i].Equals(listener))
            {
                keep++;
            }
        }

        if (keep == current.Length)
        {
            return;
        }

        var next = new Action<object?>[keep];
        var w = 0;
        for (var i = 0; i < current.Length; i++)
        {
            if (!current[i].Equals(listener))
            {
                next[w++] = current[i];
            }
        }

        _listeners = next;
    }

    /// <summary>Calls each listener of the moment with <paramref name="data"/>; listeners whose receiver was destroyed are skipped.</summary>
    public void Invoke(object? data)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var listener = snapshot[i];
            if (listener.Target is EngineObject receiver && !receiver)
            {
                continue;
            }

            listener(data);
        }
    }
}
