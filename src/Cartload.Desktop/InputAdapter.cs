using Cartload.Engine.Core;
using Raylib_cs;

namespace Cartload.Desktop;

/// <summary>
/// Reads the window's mouse, keyboard and gamepad into one snapshot per frame. The mouse is the
/// touch pointer (button 0); the gamepad's right trigger works like the throttle key.
/// </summary>
public sealed class InputAdapter
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    private bool _triggerSeen;

    /// <summary>The snapshot for the coming frame.</summary>
    public InputSnapshot Read()
    {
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

        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return [.. list];
    }
}
