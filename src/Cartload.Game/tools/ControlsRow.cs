using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>One action's line on the controls screen: its keys, its buttons, and the button that rebinds it.</summary>
public sealed class ControlsRow : Behaviour
{
    public InputAction _action;

    public Text? _keys;

    public Text? _buttons;

    public ControlsPanel? _panel;

    public void OnChange() => _panel?.Listen(_action);

    public void Show(ControlMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (_keys is { IsAlive: true } k)
        {
            k.Value = ControlsPanel.Names(map.KeysFor(_action), KeyNames.Name);
        }

        if (_buttons is { IsAlive: true } b)
        {
            b.Value = ControlsPanel.Names(map.ButtonsFor(_action), static x => x.ToString());
        }
    }
}
