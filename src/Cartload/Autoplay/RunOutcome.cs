namespace Cartload.Autoplay;

/// <summary>How a run ended.</summary>
public enum RunOutcome
{
    Win,
    Defeat,

    /// <summary>No outcome within the time limit, or the cart stood still too long.</summary>
    Timeout,

    /// <summary>The level could not be played (no level manager, no cart, no lever).</summary>
    Error,
}
