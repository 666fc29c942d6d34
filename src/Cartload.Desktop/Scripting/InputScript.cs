using System.Globalization;
using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Desktop.Scripting;

/// <summary>
/// Timed input for unattended runs of the window (the window test, demos). A text file, one step per
/// line, "FRAME ACTION ARGS", frames counted from 0, '#' starts a comment:
/// <code>
/// 10 click 270 480      press at frame 10, release at 11 (window pixels, y down)
/// 20 down 100 900       pointer down (drags: down, move, move, up)
/// 24 move 300 900
/// 28 up
/// 30 press escape       a key for one frame (names as in Key: w, up, space, f11, alpha1)
/// 40 hold w 90          a key for 90 frames
/// 60 screenshot start   writes start.png into the screenshot folder
/// 99 quit
/// </code>
/// While a script has put the pointer somewhere, it replaces the real mouse.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptStep[] _steps;
    private readonly List<(Key Key, int Until)> _held = [];
    private int _next;
    private bool _pointerScripted;
    private Vector2 _pointer;
    private bool _pointerDown;
    private int _releaseAt = -1;

    public InputScript(IEnumerable<ScriptStep> steps)
    {
        _steps = [.. steps.OrderBy(s => s.Frame)];
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>The last frame any step acts on.</summary>
    public int LastFrame => _steps.Length == 0 ? 0 : _steps[^1].Frame;

    /// <summary>Reads a script file; a bad line throws <see cref="FormatException"/> naming the file, line and problem.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), path);

    public static InputScript Parse(IReadOnlyList<string> lines, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(lines);
        var steps = new List<ScriptStep>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                text = text[..hash];
            }

            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            try
            {
                steps.Add(ParseLine(parts));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{Echo.Cut(source, 200)}, line {i + 1}: {e.Message}", e);
            }
        }

        return new InputScript(steps);
    }

    /// <summary>
    /// Applies this frame's steps to the snapshot read from the window. Returns the screenshot names
    /// due after this frame is drawn (into <paramref name="screenshots"/>) and whether to quit after it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1045", Justification = "The frame's snapshot is edited in place, as the window's own input is.")]
    public bool Apply(int frame, ref InputSnapshot snapshot, ICollection<string> screenshots)
    {
        ArgumentNullException.ThrowIfNull(screenshots);
        var quit = false;
        if (_releaseAt == frame)
        {
            _pointerDown = false;
            _releaseAt = -1;
        }

        while (_next < _steps.Length && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            switch (s.Action)
            {
                case ScriptAction.Click:
                    _pointerScripted = true;
                    _pointer = s.Point;
                    _pointerDown = true;
                    _releaseAt = frame + 1;
                    break;
                case ScriptAction.Down:
                    _pointerScripted = true;
                    _pointer = s.Point;
                    _pointerDown = true;
                    break;
                case ScriptAction.Move:
                    _pointerScripted = true;
                    _pointer = s.Point;
                    break;
                case ScriptAction.Up:
                    _pointerDown = false;
                    break;
                case ScriptAction.Press:
                case ScriptAction.Hold:
                    _held.Add((s.Key, frame + s.Frames));
                    break;
                case ScriptAction.Screenshot:
                    screenshots.Add(s.Name);
                    break;
                case ScriptAction.Quit:
                    quit = true;
                    break;
            }
        }

        if (_pointerScripted)
        {
            snapshot.PointerPosition = _pointer;
            snapshot.SetMouse(0, _pointerDown);
        }

        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (frame >= _held[i].Until)
            {
                _held.RemoveAt(i);
            }
            else
            {
                snapshot.SetKey(_held[i].Key, true);
            }
        }

        return quit;
    }

    private static ScriptStep ParseLine(string[] p)
    {
        var frame = Int(p[0], "frame");
        if (frame < 0)
        {
            throw new FormatException($"frame {frame} is negative.");
        }

        var action = p.Length > 1 ? p[1].ToLowerInvariant() : throw new FormatException("an action is missing after the frame.");
        return action switch
        {
            "click" => new ScriptStep(frame, ScriptAction.Click, Point(p)),
            "down" => new ScriptStep(frame, ScriptAction.Down, Point(p)),
            "move" => new ScriptStep(frame, ScriptAction.Move, Point(p)),
            "up" => Args(p, 2, () => new ScriptStep(frame, ScriptAction.Up)),
            "press" => Args(p, 3, () => new ScriptStep(frame, ScriptAction.Press, Key: KeyName(p[2]))),
            "hold" => Args(p, 4, () => new ScriptStep(frame, ScriptAction.Hold, Key: KeyName(p[2]), Frames: Positive(p[3]))),
            "screenshot" => Args(p, 3, () => new ScriptStep(frame, ScriptAction.Screenshot, Name: ShotName(p[2]))),
            "quit" => Args(p, 2, () => new ScriptStep(frame, ScriptAction.Quit)),
            _ => throw new FormatException($"'{Echo.Cut(p[1])}' is not an action (click, down, move, up, press, hold, screenshot, quit)."),
        };
    }

    private static ScriptStep Args(string[] p, int count, Func<ScriptStep> make) =>
        p.Length == count ? make() : throw new FormatException($"'{Echo.Cut(p[1])}' takes {count - 2} argument(s), not {p.Length - 2}.");

    private static Vector2 Point(string[] p)
    {
        if (p.Length != 4)
        {
            throw new FormatException($"'{Echo.Cut(p[1])}' takes a point: x y in window pixels.");
        }

        return new Vector2(Float(p[2], "x"), Float(p[3], "y"));
    }

    private static Key KeyName(string name)
    {
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k is not (Key.None or Key.Count) && Enum.IsDefined(k))
        {
            return k;
        }

        throw new FormatException($"'{Echo.Cut(name)}' is not a key name.");
    }

    /// <summary>Screenshot names become file names, so only letters, digits, '-' and '_' are allowed.</summary>
    private static string ShotName(string name)
    {
        if (name.Length is 0 or > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new FormatException($"'{Echo.Cut(name)}' is not a screenshot name (letters, digits, '-' and '_' only).");
        }

        return name;
    }

    private static int Positive(string s)
    {
        var v = Int(s, "frame count");
        return v > 0 ? v : throw new FormatException($"frame count {v} must be 1 or more.");
    }

    private static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{Echo.Cut(s)}' is not a whole number ({what}).");

    private static float Float(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"'{Echo.Cut(s)}' is not a number ({what}).");
}
