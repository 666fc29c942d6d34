using Cartload.Engine.Core;
using Modules.UI;

namespace Varnholt;

/// <summary>The settings line that opens the comfort settings (volumes, motion, size, speed, controls).</summary>
public class OpenAccessSettings : Behaviour
{
    /// <summary>The overlay's panel number (not one of the template's own panels).</summary>
    public int _panel;

    public void OnClick() => PanelManager.Find(nameof(OpenAccessSettings))?.Open(_panel, null);
}
