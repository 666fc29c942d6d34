using System.Globalization;

namespace Modules.Saves;

/// <summary>
/// One persisted double, stored as text with at most 15 significant digits in the current number
/// culture. Every write is stored and notified, even an unchanged value.
/// </summary>
public class PrefsDouble
{
    private const string Format = "G15";

    private readonly string _key;
    private double _valueCached;

    public PrefsDouble(string key)
    {
        _key = key;
        LoadStored();
    }

    public PrefsDouble(string key, double valueIfNone)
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

    /// <summary>Raised with the new value after every write.</summary>
    public event Action<double>? OnChanged;

    public string Key => _key;

    public double Value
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

    public void Add(double delta) => Value = _valueCached + delta;

    private void LoadStored()
    {
        var text = PrefsStore.Current.GetString(_key);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var parsed))
        {
            Value = parsed;
        }
    }
}
