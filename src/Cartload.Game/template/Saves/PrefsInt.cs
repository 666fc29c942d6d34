namespace Modules.Saves;

/// <summary>One persisted integer: reads come from the cache, a changed value is written and flushed at once.</summary>
public class PrefsInt
{
    private readonly string _key;
    private int _valueCached;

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

            PrefsStore.Current.SetInt(_key, value);
            if (Ledgered)
            {
                EconomyLedger.Record(_key, old, value);
            }

            PrefsStore.Flush();
            OnChanged?.Invoke(value);
        }
    }

    public void Add(int delta) => Value = _valueCached + delta;
}
