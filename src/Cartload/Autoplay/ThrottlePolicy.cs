namespace Cartload.Autoplay;

/// <summary>How the autoplayer works the throttle lever.</summary>
public enum ThrottlePolicy
{
    /// <summary>The lever pushed all the way for the whole run.</summary>
    Full,

    /// <summary>Cruises, and eases off before obstacles, ramps, crests and dips, and while cargo flies.</summary>
    Careful,

    /// <summary>Never touches the lever.</summary>
    Idle,

    /// <summary>Drives as carefully, through the throttle keys only and a player's reaction time.</summary>
    Keys,
}
