namespace Modules.Saves;

/// <summary>One persisted integer: reads come from the cache, a changed value is written and flushed at once.</summary>
public class PrefsInt
{
    private readonly string _key;
    private int _valueCached;

    // What the disk holds while a deferred change waits for its commit; null when it holds the cache.
    private int? _stored;

    public PrefsInt(string key)
    {
        _key = key;
        Value = PrefsStore.Current.GetInt(key);
    }

    public PrefsInt(string key, int valueIfNone)
    {
        _key = key;
        var store = PrefsStore.Current;
        Value = store.HasKey(key) ? store.GetInt(key) : valueIfNone;
    }

    /// <summary>Raised with the new value after a write that changed it.</summary>
    public event Action<int>? OnChanged;

    public string Key => _key;

    /// <summary>Whether each change is also recorded in the <see cref="EconomyLedger"/>, in the same commit.</summary>
    internal bool Ledgered { get; init; }

    public int Value
    {
        get => _valueCached;
        set
        {
            var old = _valueCached;
            _valueCached = value;
            if (old == value)
            {
                return;
            }

            Write(_stored ?? old);
            OnChanged?.Invoke(value);
        }
    }

    public void Add(int delta) => Value = _valueCached + delta;

    /// <summary>
    /// Sets the value for every reader and notifies, but leaves the disk as it was until
    /// <see cref="CommitDeferred"/> or the next write: for a change that is only whole with a later
    /// one (a box consumed when its panel opens is paid out seconds later), so a crash between the
    /// two keeps neither.
    /// </summary>
    internal void Defer(int value)
    {
        var old = _valueCached;
        _valueCached = value;
        if (old == value)
        {
            return;
        }

        _stored ??= old;
        OnChanged?.Invoke(value);
    }

    /// <summary>Writes a deferred change (with its ledger entry) now, or at the end of the open commit scope.</summary>
    internal void CommitDeferred()
    {
        if (_stored is { } stored)
        {
            Write(stored);
        }
    }

    private void Write(int stored)
    {
        _stored = null;

        // A deferred change written back to what the disk holds: nothing to write.
        if (stored == _valueCached)
        {
            return;
        }

        PrefsStore.Current.SetInt(_key, _valueCached);
        if (Ledgered)
        {
            EconomyLedger.Record(_key, stored, _valueCached);
        }

        PrefsStore.Flush();
    }
}
