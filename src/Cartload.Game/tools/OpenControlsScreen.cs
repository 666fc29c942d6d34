using Cartload.Engine.Core;
using Modules.UI;

namespace Varnholt;

/// <summary>The comfort settings' button that opens the controls screen.</summary>
public class OpenControlsScreen : Behaviour
{
    /// <summary>The controls screen's panel number (not one of the template's own panels).</summary>
    public int _panel;

    public void OnClick() => PanelManager.Find(nameof(OpenControlsScreen))?.Open(_panel, null);
}
