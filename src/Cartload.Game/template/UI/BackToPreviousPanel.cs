using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>Goes back to the previous panel when its button is clicked.</summary>
public class BackToPreviousPanel : Behaviour
{
    public void OnClick() => PanelManager.Find(nameof(BackToPreviousPanel))?.Back();
}
