namespace Modules.Saves;

/// <summary>
/// One persisted integer array, stored as the JSON of an <see cref="ArrayWrapper"/>. The cache holds
/// the caller's array itself: changing an element in place is stored only when <see cref="Value"/> is written again.
/// </summary>
public class PrefsIntArray
{
    private readonly string _key;
    private int[]? valueCached;

    public PrefsIntArray(string key)
    {
        _key = key;
        valueCached = PrefsJson.Read<ArrayWrapper, int>(key, static w => w.Array) ?? [];
    }

    /// <summary>Raised with the new array after every write.</summary>
    public event Action<int[]>? OnChanged;

    public string Key => _key;

    public int[] Value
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
        public int[]? Array;
    }
}
