using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>Opens its panel when its button is clicked.</summary>
public class OpenPanelById : Behaviour
{
    public PanelId _id;

    public void OnClick() => PanelManager.Find(nameof(OpenPanelById))?.Open((int)_id, null);
}
