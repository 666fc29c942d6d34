namespace Cartload.Engine.Core;

/// <summary>Gamepad buttons, named by where they sit (the face buttons by compass point), not by any pad's labels.</summary>
public enum PadButton
{
    DpadUp,
    DpadRight,
    DpadDown,
    DpadLeft,
    North,
    East,
    South,
    West,
    LeftBumper,
    RightBumper,
    Select,
    Start,
    LeftStick,
    RightStick,
    Count,
}
