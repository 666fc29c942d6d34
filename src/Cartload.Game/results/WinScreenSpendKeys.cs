using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

public class WinScreenSpendKeys : Behaviour
{
    public void OnClick() => Saves.ChestKeys.Value = 0;
}
