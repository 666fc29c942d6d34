using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// Shows the lever's throttle on a flat screen: a knob that rides up its slot and a fill below it.
/// The lever itself turns about its own axis, which a flat canvas cannot show.
/// </summary>
public sealed class ThrottleGauge : Behaviour
{
    public GameInput? _input;

    public RectTransform? _knob;

    public Image? _fill;

    /// <summary>The knob's anchored y at rest and fully pushed, canvas units.</summary>
    public float _restY;

    public float _fullY;

    protected override void LateUpdate()
    {
        if (!_input)
        {
            return;
        }

        var throttle = _input!.Throttle;
        if (_knob)
        {
            var p = _knob!.AnchoredPosition;
            _knob.AnchoredPosition = new Vector2(p.X, _restY + ((_fullY - _restY) * throttle));
        }

        if (_fill)
        {
            _fill!.FillAmount = throttle;
        }
    }
}
