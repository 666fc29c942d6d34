using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// One line of the comfort settings: a caption, the current value written out ("80 %", "ON"), and a
/// button either side that steps it down or up. The value is said in words, never by colour alone.
/// </summary>
public sealed class AccessStepper : Behaviour
{
    public AccessOption _option;

    public Text? _value;

    /// <summary>The value as the line shows it.</summary>
    public static string Caption(AccessOption option, int value) =>
        option == AccessOption.ReduceMotion ? (value == 1 ? "ON" : "OFF") : $"{value} %";

    public void OnLess() => Change(-1);

    public void OnMore() => Change(+1);

    public void UpdateText()
    {
        if (_value is { IsAlive: true } text)
        {
            text.Value = Caption(_option, AccessSettings.Current(_option));
        }
    }

    protected override void OnEnable() => UpdateText();

    private void Change(int direction)
    {
        // Reduce motion is one switch: either button flips it.
        if (_option == AccessOption.ReduceMotion)
        {
            AccessSettings.ReduceMotion.Value = AccessSettings.Current(AccessOption.ReduceMotion) == 1 ? 0 : 1;
        }
        else
        {
            AccessSettings.Step(_option, direction);
        }

        UpdateText();
    }
}
