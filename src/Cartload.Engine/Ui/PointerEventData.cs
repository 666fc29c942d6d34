using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// The state of the pointer for one event. Positions and movement come in canvas units (the canvas
/// of the element that was pressed, else the one under the pointer) and in window pixels; both
/// measured from the bottom-left, y up, so dragging up gives a positive <see cref="Delta"/>.Y.
/// The event system reuses one instance per pointer, so copy what you need to keep; code that drives
/// a handler itself (a key that pushes the lever as a drag would) may make and fill its own.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, canvas units from the canvas's bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, canvas units, y up.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer is, window pixels from the bottom-left, y up.</summary>
    public Vector2 PixelPosition { get; set; }

    /// <summary>Movement since the last frame, window pixels, y up.</summary>
    public Vector2 PixelDelta { get; set; }

    /// <summary>Where the press began, canvas units.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Where the press began, window pixels from the bottom-left.</summary>
    public Vector2 PressPixelPosition { get; set; }

    /// <summary>The mouse button: 0, the touch.</summary>
    public int Button { get; set; }

    /// <summary>The canvas the canvas-unit values are measured in; null when the pointer is over no canvas.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>The element under the pointer now (the topmost receiving one), or null.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (and will receive the release and click), or null.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object that a drag moves (has a drag handler), or null.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>True from the begin-drag event to the end-drag event.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether a release now would still be a click (no drag has started).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Game time of the press, unscaled seconds.</summary>
    public float PressTime { get; set; }

    internal void Clear()
    {
        Position = default;
        Delta = default;
        PixelPosition = default;
        PixelDelta = default;
        PressPosition = default;
        PressPixelPosition = default;
        Canvas = null;
        PointerEnter = null;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
        PressTime = 0;
    }
}
