using System.Numerics;

namespace Cartload.Engine.Core;

/// <summary>
/// Everything the player is pressing in one frame. Pointer positions are window pixels from the
/// top-left corner, y down.
/// </summary>
public struct InputSnapshot
{
    private ulong _keys0;
    private ulong _keys1;

    public Vector2 PointerPosition;
    public int MouseButtons;
    public float Wheel;

    /// <summary>The gamepad's right trigger, 0 (released) to 1 (fully pressed).</summary>
    public float RightTrigger;

    /// <summary>Gamepad buttons held, one bit per <see cref="PadButton"/>.</summary>
    public int PadButtons;

    public readonly bool Key(Key k)
    {
        var i = (int)k;
        return i < 64 ? (_keys0 & (1UL << i)) != 0 : (_keys1 & (1UL << (i - 64))) != 0;
    }

    public void SetKey(Key k, bool down)
    {
        var i = (int)k;
        if (i < 64)
        {
            _keys0 = down ? _keys0 | (1UL << i) : _keys0 & ~(1UL << i);
        }
        else
        {
            _keys1 = down ? _keys1 | (1UL << (i - 64)) : _keys1 & ~(1UL << (i - 64));
        }
    }

    public readonly bool Pad(PadButton b) => (PadButtons & (1 << (int)b)) != 0;

    public void SetPad(PadButton b, bool down) =>
        PadButtons = down ? PadButtons | (1 << (int)b) : PadButtons & ~(1 << (int)b);

    public readonly bool Mouse(int button) => (MouseButtons & (1 << button)) != 0;

    public void SetMouse(int button, bool down) =>
        MouseButtons = down ? MouseButtons | (1 << button) : MouseButtons & ~(1 << button);
}
