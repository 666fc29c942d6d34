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
            PrefsStore.Flush();
            OnChanged?.Invoke(value);
        }
    }

    public void Add(int delta) => Value = _valueCached + delta;
}
