namespace Modules.Saves;

/// <summary>One persisted double, stored with at most 15 significant digits in the current number culture.</summary>
public class PrefsDouble : PrefsNumber<double>
{
    private const string Format = "G15";

    public PrefsDouble(string key)
        : base(key, Format)
    {
    }

    public PrefsDouble(string key, double valueIfNone)
        : base(key, Format, valueIfNone)
    {
    }
}
