using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Chest;

/// <summary>A key icon of the chest room: shown and on, it is a key still to spend.</summary>
public class Key : Behaviour
{
    public Image? _keyEnabled;

    public Image? _keyDisabled;

    public void SetActive(bool on)
    {
        _keyEnabled?.GameObject.SetActive(on);
        _keyDisabled?.GameObject.SetActive(!on);
    }

    public bool IsActive() => _keyEnabled && _keyEnabled!.GameObject.ActiveSelf;
}
