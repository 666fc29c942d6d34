using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;

namespace Cartload.Content.Screens;

/// <summary>
/// Every screen with the keyboard or a gamepad alone: the arrows or the D-pad move a visible focus
/// ring between the buttons a click could reach, Tab and Shift+Tab step through them in reading
/// order, Enter, Space or the gamepad's south button press the focused one (the back action stays
/// with <see cref="EscapeKey"/>). While a level is being driven the arrows belong to the lever, so
/// the focus rests until the level pauses or ends. The ring shows only once a key was used; the
/// mouse hides it again.
/// </summary>
public class KeyboardFocus : Behaviour
{
    public PauseMenu? _pause;

    /// <summary>The ring's frame, a rect on its own canvas above every screen.</summary>
    public RectTransform? _ring;

    /// <summary>Window pixels the ring stands off the focused button's edge.</summary>
    public float _margin = 8f;

    [NonSerialized] private bool _keyboard;
    [NonSerialized] private Vector2 _lastPointer;

    /// <summary>Whether the ring is showing.</summary>
    public bool IsShowing => _ring is { IsAlive: true } r && r.GameObject.ActiveSelf;

    /// <summary>Whether the keys now drive a level rather than the screens.</summary>
    public bool Driving =>
        UI.Instance is { } ui && ui && ui.CurrentPanelId == (int)PanelId.Gameplay && !(_pause is { IsAlive: true } p && p.IsPaused);

    protected override void Update()
    {
        if (Input.PointerPosition != _lastPointer || Input.GetMouseButtonDown(0))
        {
            _lastPointer = Input.PointerPosition;
            _keyboard = false;
        }

        if (Driving || ControlsPanel.IsListening)
        {
            return;
        }

        if (Pressed(Key.Enter, Key.Space, PadButton.South))
        {
            _keyboard = true;

            // The first press only shows where the focus is; the next one presses.
            if (UiFocus.Focused is null)
            {
                UiFocus.EnsureFocus();
            }
            else
            {
                UiFocus.Press();
            }

            return;
        }

        var step = Direction();
        if (step != Vector2.Zero)
        {
            _keyboard = true;
            UiFocus.Move(step);
        }
        else if (Input.GetKeyDown(Key.Tab))
        {
            _keyboard = true;
            UiFocus.Cycle(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        }
        else if (_keyboard)
        {
            // A new screen took the old focus away: its main button takes it.
            UiFocus.EnsureFocus();
        }
    }

    protected override void LateUpdate()
    {
        if (_ring is not { IsAlive: true } ring)
        {
            return;
        }

        var show = _keyboard && !Driving && UiFocus.Focused is not null;
        if (ring.GameObject.ActiveSelf != show)
        {
            ring.GameObject.SetActive(show);
        }

        if (!show || ring.FindCanvas() is not { } canvas)
        {
            return;
        }

        var r = UiFocus.Focused!.GetComponent<RectTransform>()!.GetScreenRect();
        var bottomLeft = canvas.ScreenToCanvas(new Vector2(r.X - _margin, r.Y + r.Height + _margin));
        var topRight = canvas.ScreenToCanvas(new Vector2(r.X + r.Width + _margin, r.Y - _margin));
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        ring.AnchoredPosition = bottomLeft;
        ring.SizeDelta = topRight - bottomLeft;
    }

    private static bool Pressed(Key a, Key b, PadButton pad) =>
        Input.GetKeyDown(a) || Input.GetKeyDown(b) || Input.GetPadDown(pad);

    private static Vector2 Direction()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetPadDown(PadButton.DpadUp))
        {
            return new Vector2(0f, -1f);
        }

        if (Input.GetKeyDown(Key.Down) || Input.GetPadDown(PadButton.DpadDown))
        {
            return new Vector2(0f, 1f);
        }

        if (Input.GetKeyDown(Key.Left) || Input.GetPadDown(PadButton.DpadLeft))
        {
            return new Vector2(-1f, 0f);
        }

        return Input.GetKeyDown(Key.Right) || Input.GetPadDown(PadButton.DpadRight) ? new Vector2(1f, 0f) : Vector2.Zero;
    }
}
