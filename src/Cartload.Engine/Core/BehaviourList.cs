namespace Cartload.Engine.Core;

/// <summary>
/// Behaviours that take one per-frame callback, in the order they were enabled. Removal leaves a hole
/// that is compacted after the pass, so a pass never allocates and may add or remove freely.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private readonly List<Behaviour?> _items = [];
    private int _holes;
    private int _passDepth;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
        {
            return;
        }

        setSlot(b, _items.Count);
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = getSlot(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        setSlot(b, -1);
        _holes++;
        if (_passDepth == 0)
        {
            Compact();
        }
    }

    /// <summary>Runs <paramref name="call"/> on every behaviour present when the pass began and still present.</summary>
    public void Run(Action<Behaviour> call)
    {
        _passDepth++;
        try
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null)
                {
                    continue;
                }

                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Host.ReportCallbackError(b, e);
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        if (_passDepth == 0 && _holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        foreach (var b in _items)
        {
            if (b is not null)
            {
                setSlot(b, -1);
            }
        }

        _items.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null)
            {
                continue;
            }

            _items[w] = b;
            setSlot(b, w);
            w++;
        }

        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
