using System.Globalization;
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// The controls screen: each action of the controls file with its keys and gamepad buttons, a
/// "CHANGE" per action that takes the next key or button pressed (Escape cancels), and the
/// defaults back at one press. A key another action had is swapped, and the line says so. Every
/// change is in force at once and written to the controls file; a file that cannot be written is
/// said on screen, and the change still lasts until the game closes.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public Text? _message;

    public List<ControlsRow> _rows = [];

    [NonSerialized] private InputAction? _listening;
    [NonSerialized] private int _listenFrom;

    private static bool _waiting;
    private static int _stoppedAt = -1;

    /// <summary>
    /// Whether the screen is waiting for a new key, or took one this frame: the screens' own keys
    /// (focus, back) hold off meanwhile, whichever of them runs first in the frame.
    /// </summary>
    public static bool IsListening => _waiting || _stoppedAt == Time.FrameCount;

    /// <summary>The action as the screen names it.</summary>
    public static string Label(InputAction action) => action switch
    {
        InputAction.ThrottleUp => "THROTTLE UP",
        InputAction.ThrottleDown => "THROTTLE DOWN",
        InputAction.Back => "BACK",
        InputAction.FullScreen => "FULL SCREEN",
        InputAction.Pause => "PAUSE",
        _ => string.Create(CultureInfo.InvariantCulture, $"THROTTLE {(int)MathF.Round(ControlMap.StepThrottle(action) * 100f)} %"),
    };

    /// <summary>Keys or buttons as the file names them, or "-" for none.</summary>
    public static string Names<T>(IReadOnlyList<T> inputs, Func<T, string> name) =>
        inputs.Count == 0 ? "-" : string.Join(", ", inputs.Select(name));

    /// <summary>Starts waiting for the new key or button of <paramref name="action"/>.</summary>
    public void Listen(InputAction action)
    {
        _listening = action;
        _listenFrom = Time.FrameCount;
        _waiting = true;
        Say($"Press the new key or button for {Label(action)}. Escape cancels.");
    }

    public void OnDefaults()
    {
        StopListening();
        var error = Input.ChangeControls(ControlMap.Default);
        Say(error is null ? "The default controls are back." : $"The default controls are back, but not saved: {error}.");
        Refresh();
    }

    public void Refresh()
    {
        foreach (var row in _rows)
        {
            row.Show(Input.Controls);
        }
    }

    protected override void OnEnable()
    {
        Say(string.Empty);
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        // Not in the frame of the press that asked: that key is still going down.
        if (_listening is not { } action || Time.FrameCount <= _listenFrom)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            StopListening();
            Say("Nothing changed.");
            return;
        }

        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Input.GetKeyDown(k))
            {
                var old = Input.Controls.KeysFor(action);
                var map = Input.Controls.Rebind(action, k, out var swapped);
                Done(action, map, KeyNames.Name(k), swapped, old.Count > 0 && old[0] != k ? KeyNames.Name(old[0]) : null);
                return;
            }
        }

        for (var b = (PadButton)0; b < PadButton.Count; b++)
        {
            if (Input.GetPadDown(b))
            {
                var old = Input.Controls.ButtonsFor(action);
                var map = Input.Controls.Rebind(action, b, out var swapped);
                Done(action, map, b.ToString(), swapped, old.Count > 0 && old[0] != b ? old[0].ToString() : null);
                return;
            }
        }
    }

    private void Done(InputAction action, ControlMap map, string pressed, InputAction? swapped, string? oldName)
    {
        StopListening();
        var error = Input.ChangeControls(map);
        var line = $"{pressed} is now {Label(action)}";
        if (swapped is { } other)
        {
            line += oldName is null ? $" and no longer {Label(other)}" : $"; {Label(other)} took {oldName}";
        }

        Say(error is null ? line + "." : $"{line}, but not saved: {error}.");
        Refresh();
    }

    private void StopListening()
    {
        if (_waiting)
        {
            _stoppedAt = Time.FrameCount;
        }

        _listening = null;
        _waiting = false;
    }

    private void Say(string text)
    {
        if (_message is { IsAlive: true } m)
        {
            m.Value = text;
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        _waiting = false;
        _stoppedAt = -1;
    };
#pragma warning restore CA2255
}
