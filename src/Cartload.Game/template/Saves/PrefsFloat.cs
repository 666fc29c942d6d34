namespace Modules.Saves;

/// <summary>One persisted float, stored with at most 7 significant digits in the current number culture.</summary>
public class PrefsFloat : PrefsNumber<float>
{
    private const string Format = "G7";

    public PrefsFloat(string key)
        : base(key, Format)
    {
    }

    public PrefsFloat(string key, float valueIfNone)
        : base(key, Format, valueIfNone)
    {
    }
}
