using Cartload.Engine.Core;
using Modules.UI;

namespace Varnholt;

/// <summary>The settings line that opens the list of the last changes of coins, keys and boxes.</summary>
public class OpenCoinHistory : Behaviour
{
    /// <summary>The list's panel number (not one of the template's own panels).</summary>
    public int _panel;

    public void OnClick() => PanelManager.Find(nameof(OpenCoinHistory))?.Open(_panel, null);
}
