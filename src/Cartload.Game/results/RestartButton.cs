using Modules.UI;

namespace Varnholt;

/// <summary>
/// Plays the level again from its start panel. The level scene is built anew through the hub's
/// reload (which opens the start panel); opening the start panel alone would leave the finished
/// level in place, with nothing left to play.
/// </summary>
public class RestartButton : ButtonClickHandler
{
    protected override void ClickHandler()
    {
        var hub = GameEvents.Instance;
        if (hub && hub!.OnReloadGame is not null)
        {
            hub.OnReloadGame.Invoke();
            return;
        }

        ResultFlow.Panels(nameof(RestartButton))?.Open(PanelId.GameStart, null);
    }
}
