namespace Cartload.Engine.Services;

/// <summary>The kinds of haptic pulse a game can ask for; what each feels like is up to the handler.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}
