using System.Numerics;

namespace Cartload.Engine.Core;

/// <summary>
/// The frame's input, read once at the start of the frame into one snapshot that everyone uses.
/// A source (the window, or a script in headless runs) writes <see cref="Next"/>; the host publishes it
/// and resolves the keys and buttons held into actions through <see cref="Controls"/>.
/// </summary>
public static class Input
{
    private static InputSnapshot _current;
    private static InputSnapshot _previous;
    private static int _actions;
    private static int _previousActions;

    /// <summary>What the source reports for the coming frame.</summary>
    public static InputSnapshot Next;

    public static InputSnapshot Current => _current;

    /// <summary>The player's keys and buttons for each action; the defaults until the desktop reads the controls file.</summary>
    public static ControlMap Controls { get; set; } = ControlMap.Default;

    /// <summary>Where changed controls are kept (the desktop's controls file); none by default, so a change lasts for the run.</summary>
    public static IControlsSaver? ControlsSaver { get; set; }

    /// <summary>Puts <paramref name="map"/> in force from the next frame and keeps it; null when kept, else why it was not.</summary>
    public static string? ChangeControls(ControlMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Controls = map;
        return ControlsSaver is { } saver ? saver.Save(map) : "there is no controls file here";
    }

    public static bool GetAction(InputAction a) => (_actions & (1 << (int)a)) != 0;

    public static bool GetActionDown(InputAction a) => GetAction(a) && (_previousActions & (1 << (int)a)) == 0;

    public static bool GetActionUp(InputAction a) => !GetAction(a) && (_previousActions & (1 << (int)a)) != 0;

    public static bool GetKey(Key k) => _current.Key(k);

    public static bool GetKeyDown(Key k) => _current.Key(k) && !_previous.Key(k);

    public static bool GetKeyUp(Key k) => !_current.Key(k) && _previous.Key(k);

    public static bool GetPad(PadButton b) => _current.Pad(b);

    public static bool GetPadDown(PadButton b) => _current.Pad(b) && !_previous.Pad(b);

    /// <summary>0 is the left (touch) button, 1 the right, 2 the middle.</summary>
    public static bool GetMouseButton(int button) => _current.Mouse(button);

    public static bool GetMouseButtonDown(int button) => _current.Mouse(button) && !_previous.Mouse(button);

    public static bool GetMouseButtonUp(int button) => !_current.Mouse(button) && _previous.Mouse(button);

    public static Vector2 PointerPosition => _current.PointerPosition;

    public static float RightTrigger => _current.RightTrigger;

    internal static void Publish()
    {
        _previous = _current;
        _current = Next;
        _previousActions = _actions;
        _actions = Controls.Resolve(_current);
    }

    internal static void Reset()
    {
        _current = default;
        _previous = default;
        Next = default;
        _actions = 0;
        _previousActions = 0;
        Controls = ControlMap.Default;
        ControlsSaver = null;
    }
}
