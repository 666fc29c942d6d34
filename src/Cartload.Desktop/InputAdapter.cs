using Cartload.Engine.Core;
using Raylib_cs;

namespace Cartload.Desktop;

/// <summary>
/// Reads the window's mouse, keyboard and gamepad into one snapshot per frame. The mouse is the
/// touch pointer (button 0); the gamepad's right trigger sets the throttle. Keys and buttons stay
/// raw here: the engine turns them into actions through the player's control map.
/// </summary>
public sealed class InputAdapter : IControlsSaver
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    private static readonly (PadButton Button, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown), (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private bool _triggerSeen;

    /// <param name="controls">The player's keys and buttons per action (from the controls file); the defaults when null.</param>
    /// <param name="controlsPath">The controls file that changes made in the game are written to; none when null.</param>
    public InputAdapter(ControlMap? controls = null, string? controlsPath = null)
    {
        Controls = controls ?? ControlMap.Default;
        ControlsPath = controlsPath;
    }

    /// <summary>The player's keys and buttons per action; the engine resolves every snapshot through them.</summary>
    public ControlMap Controls { get; private set; }

    /// <summary>Where changed controls are written; null keeps them for the run only.</summary>
    public string? ControlsPath { get; }

    /// <summary>The controls screen's change: in force from the next snapshot, and written to the controls file.</summary>
    public string? Save(ControlMap map)
    {
        Controls = map ?? throw new ArgumentNullException(nameof(map));
        return ControlsPath is { } path ? ControlsFileWriter.Save(path, map) : "there is no controls file here";
    }

    /// <summary>The snapshot for the coming frame.</summary>
    public InputSnapshot Read()
    {
        // Set every frame: a host reset puts the engine back on the defaults.
        Input.Controls = Controls;
        Input.ControlsSaver = this;
        var s = default(InputSnapshot);
        s.PointerPosition = Raylib.GetMousePosition();
        s.SetMouse(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        s.SetMouse(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        s.SetMouse(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        s.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyDown(rl))
            {
                s.SetKey(key, true);
            }
        }

        s.RightTrigger = ReadTrigger();
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, rl) in Buttons)
            {
                if (Raylib.IsGamepadButtonDown(0, rl))
                {
                    s.SetPad(button, true);
                }
            }
        }

        return s;
    }

    /// <summary>
    /// The right trigger from 0 (released) to 1. Raylib reports it from -1 to 1, but a pad that has
    /// not moved its trigger yet reads 0, which is not half pressed: until a real reading arrives it counts as released.
    /// </summary>
    private float ReadTrigger()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            _triggerSeen = false;
            return 0f;
        }

        var raw = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        if (raw != 0f)
        {
            _triggerSeen = true;
        }

        return _triggerSeen ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
        {
            list.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        }

        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
        ]);
        return [.. list];
    }
}
