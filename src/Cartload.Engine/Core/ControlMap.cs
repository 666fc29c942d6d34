namespace Cartload.Engine.Core;

/// <summary>
/// Which keys and gamepad buttons raise each <see cref="InputAction"/>. Immutable: a changed map is
/// a new one, so the frame's input never sees half an edit.
/// </summary>
public sealed class ControlMap
{
    private readonly Key[][] _keys;
    private readonly PadButton[][] _buttons;

    private ControlMap(Key[][] keys, PadButton[][] buttons)
    {
        _keys = keys;
        _buttons = buttons;
    }

    /// <summary>W/Up and S/Down ramp the lever, 0-5 (top row or keypad) jump to its steps, Escape goes back, F11 toggles full screen, P pauses.</summary>
    public static ControlMap Default { get; } = BuildDefault();

    /// <summary>The action the lever's step keys raise for <paramref name="percent"/> (0, 20, ... 100); false for any other number.</summary>
    public static bool TryStepAction(int percent, out InputAction action)
    {
        action = InputAction.ThrottleRest + (percent / 20);
        return percent is >= 0 and <= 100 && percent % 20 == 0;
    }

    /// <summary>The lever's throttle fraction for a step action; -1 for any other action.</summary>
    public static float StepThrottle(InputAction action) =>
        action is >= InputAction.ThrottleRest and <= InputAction.Throttle100 ? (action - InputAction.ThrottleRest) * 0.2f : -1f;

    public IReadOnlyList<Key> KeysFor(InputAction action) => _keys[(int)action];

    public IReadOnlyList<PadButton> ButtonsFor(InputAction action) => _buttons[(int)action];

    /// <summary>A copy with <paramref name="action"/> bound to exactly these keys and buttons.</summary>
    public ControlMap With(InputAction action, IEnumerable<Key> keys, IEnumerable<PadButton> buttons)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(buttons);
        var k = (Key[][])_keys.Clone();
        var b = (PadButton[][])_buttons.Clone();
        k[(int)action] = [.. keys.Distinct()];
        b[(int)action] = [.. buttons.Distinct()];
        return new ControlMap(k, b);
    }

    /// <summary>
    /// A copy where <paramref name="key"/> is the first key of <paramref name="action"/>, in place of
    /// the one it had. Any other action that used the key takes that old key instead (or just loses
    /// the key when there was none), so one key never raises two actions; <paramref name="swappedWith"/>
    /// names that action, or is null when no other action had the key.
    /// </summary>
    public ControlMap Rebind(InputAction action, Key key, out InputAction? swappedWith)
    {
        var keys = (Key[][])_keys.Clone();
        swappedWith = Rebind(keys, (int)action, key);
        return new ControlMap(keys, _buttons);
    }

    /// <summary>The same as <see cref="Rebind(InputAction, Key, out InputAction?)"/> for a gamepad button.</summary>
    public ControlMap Rebind(InputAction action, PadButton button, out InputAction? swappedWith)
    {
        var buttons = (PadButton[][])_buttons.Clone();
        swappedWith = Rebind(buttons, (int)action, button);
        return new ControlMap(_keys, buttons);
    }

    /// <summary>Whether every action has the same keys and buttons, in the same order, in both maps.</summary>
    public bool SameAs(ControlMap other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var a = 0; a < _keys.Length; a++)
        {
            if (!_keys[a].SequenceEqual(other._keys[a]) || !_buttons[a].SequenceEqual(other._buttons[a]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The actions held in <paramref name="snapshot"/>, one bit per <see cref="InputAction"/>.</summary>
    public int Resolve(in InputSnapshot snapshot)
    {
        var bits = 0;
        for (var a = 0; a < _keys.Length; a++)
        {
            if (AnyHeld(snapshot, _keys[a], _buttons[a]))
            {
                bits |= 1 << a;
            }
        }

        return bits;
    }

    /// <summary>Whether a key or button of <paramref name="action"/> is held in <paramref name="snapshot"/>.</summary>
    public bool IsHeld(in InputSnapshot snapshot, InputAction action) =>
        AnyHeld(snapshot, _keys[(int)action], _buttons[(int)action]);

    private static bool AnyHeld(in InputSnapshot snapshot, Key[] keys, PadButton[] buttons)
    {
        foreach (var k in keys)
        {
            if (snapshot.Key(k))
            {
                return true;
            }
        }

        foreach (var b in buttons)
        {
            if (snapshot.Pad(b))
            {
                return true;
            }
        }

        return false;
    }

    private static InputAction? Rebind<T>(T[][] lists, int action, T input)
        where T : struct, Enum
    {
        var own = lists[action];
        var had = own.Contains(input);

        // The key it gives up: none when it only moves a key it already had to the front.
        T? old = !had && own.Length > 0 ? own[0] : null;
        lists[action] = had
            ? [input, .. own.Where(x => !x.Equals(input))]
            : [input, .. own.Skip(1)];

        InputAction? swapped = null;
        for (var a = 0; a < lists.Length; a++)
        {
            if (a == action || !lists[a].Contains(input))
            {
                continue;
            }

            swapped = (InputAction)a;
            var gives = old is { } o && !lists[a].Contains(o) ? o : (T?)null;
            lists[a] = gives is { } g
                ? [.. lists[a].Select(x => x.Equals(input) ? g : x)]
                : [.. lists[a].Where(x => !x.Equals(input))];
        }

        return swapped;
    }

    private static ControlMap BuildDefault()
    {
        var keys = new Key[(int)InputAction.Count][];
        var buttons = new PadButton[(int)InputAction.Count][];
        for (var a = 0; a < keys.Length; a++)
        {
            keys[a] = [];
            buttons[a] = [];
        }

        keys[(int)InputAction.ThrottleUp] = [Key.W, Key.Up];
        buttons[(int)InputAction.ThrottleUp] = [PadButton.DpadUp];
        keys[(int)InputAction.ThrottleDown] = [Key.S, Key.Down];
        buttons[(int)InputAction.ThrottleDown] = [PadButton.DpadDown];
        for (var step = 0; step <= 5; step++)
        {
            keys[(int)InputAction.ThrottleRest + step] = [Key.Alpha0 + step, Key.Keypad0 + step];
        }

        keys[(int)InputAction.Back] = [Key.Escape];
        buttons[(int)InputAction.Back] = [PadButton.East];
        keys[(int)InputAction.FullScreen] = [Key.F11];
        keys[(int)InputAction.Pause] = [Key.P];
        buttons[(int)InputAction.Pause] = [PadButton.Start];
        return new ControlMap(keys, buttons);
    }
}
