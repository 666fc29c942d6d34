namespace Varnholt;

/// <summary>One of the comfort settings of <see cref="AccessSettings"/>.</summary>
public enum AccessOption
{
    MusicVolume,
    EffectsVolume,
    ReduceMotion,
    UiScale,
    GameSpeed,
}
