namespace Modules.Saves;

/// <summary>
/// One persisted boolean array, stored as the JSON of an <see cref="ArrayWrapper"/>. The cache holds
/// the caller's array itself: changing an element in place is stored only when <see cref="Value"/> is written again.
/// </summary>
public class PrefsBoolArray
{
    private readonly string _key;
    private bool[]? valueCached;

    public PrefsBoolArray(string key)
        : this(key, [])
    {
    }

    public PrefsBoolArray(string key, bool[] valueIfNone)
    {
        _key = key;
        valueCached = PrefsJson.Read<ArrayWrapper, bool>(key, static w => w.Array) ?? valueIfNone ?? [];
    }

    /// <summary>Raised with the new array after every write.</summary>
    public event Action<bool[]>? OnChanged;

    public string Key => _key;

    public bool[] Value
    {
        get => valueCached ??= [];
        set
        {
            value ??= [];
            valueCached = value;
            PrefsStore.Current.SetString(_key, PrefsJson.Write(new ArrayWrapper { Array = value }));
            PrefsStore.Flush();
            OnChanged?.Invoke(value);
        }
    }

    /// <summary>The stored record: one public field, "Array".</summary>
    public class ArrayWrapper
    {
        public bool[]? Array;
    }
}
