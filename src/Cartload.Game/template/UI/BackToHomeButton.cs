using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>Opens the main screen when its button is clicked.</summary>
public class BackToHomeButton : Behaviour
{
    public void OnClick() => PanelManager.Find(nameof(BackToHomeButton))?.Open((int)PanelId.MainScreen, null);
}
