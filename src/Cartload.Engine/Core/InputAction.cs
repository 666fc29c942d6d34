namespace Cartload.Engine.Core;

/// <summary>
/// What the player means by a key or a gamepad button. The game reads these; which keys and
/// buttons raise them is the player's <see cref="ControlMap"/>.
/// </summary>
public enum InputAction
{
    ThrottleUp,
    ThrottleDown,

    /// <summary>The lever back to rest.</summary>
    ThrottleRest,
    Throttle20,
    Throttle40,
    Throttle60,
    Throttle80,
    Throttle100,
    Back,
    FullScreen,
    Pause,
    Count,
}
