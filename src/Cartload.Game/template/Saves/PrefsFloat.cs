using System.Globalization;

namespace Modules.Saves;

/// <summary>
/// One persisted float, stored as text with at most 7 significant digits in the current number
/// culture. Every write is stored and notified, even an unchanged value.
/// </summary>
public class PrefsFloat
{
    private const string Format = "G7";

    private readonly string _key;
    private float _valueCached;

    public PrefsFloat(string key)
    {
        _key = key;
        LoadStored();
    }

    public PrefsFloat(string key, float valueIfNone)
    {
        _key = key;
        if (PrefsStore.Current.HasKey(key))
        {
            // A stored text that does not parse leaves 0, not the default: the key exists, so it is not "none".
            LoadStored();
        }
        else
        {
            Value = valueIfNone;
        }
    }

    /// <summary>Raised with the new value, widened to double, after every write.</summary>
    public event Action<double>? OnChanged;

    public string Key => _key;

    public float Value
    {
        get => _valueCached;
        set
        {
            _valueCached = value;
            PrefsStore.Current.SetString(_key, value.ToString(Format, CultureInfo.CurrentCulture));
            PrefsStore.Flush();
            OnChanged?.Invoke(value);
        }
    }

    public void Add(float delta) => Value = _valueCached + delta;

    private void LoadStored()
    {
        var text = PrefsStore.Current.GetString(_key);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var parsed))
        {
            Value = parsed;
        }
    }
}
