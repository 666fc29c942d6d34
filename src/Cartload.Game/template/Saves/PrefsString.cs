namespace Modules.Saves;

/// <summary>One persisted text: reads come from the cache, a changed text is written and flushed at once.</summary>
public class PrefsString
{
    private readonly string _key;

    // Null until the first load, so even an empty stored text counts as a change and gets written back.
    private string? _valueCached;

    public PrefsString(string key)
    {
        _key = key;
        Value = PrefsStore.Current.GetString(key);
    }

    /// <summary>Raised with the new text after a write that changed it.</summary>
    public event Action<string>? OnChanged;

    public string Key => _key;

    public string Value
    {
        get => _valueCached ?? "";
        set
        {
            // The store holds no null text; a null from a caller means "nothing", which is the empty text.
            value ??= "";
            var old = _valueCached;
            _valueCached = value;
            if (string.Equals(old, value, StringComparison.Ordinal))
            {
                return;
            }

            PrefsStore.Current.SetString(_key, value);
            PrefsStore.Flush();
            OnChanged?.Invoke(value);
        }
    }
}
