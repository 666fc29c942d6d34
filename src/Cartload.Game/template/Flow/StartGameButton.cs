using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>The start panel's play button; its button's click is bound to <see cref="OnClick"/> in the panel asset.</summary>
public class StartGameButton : Behaviour
{
    public void OnClick()
    {
        var hub = GameEvents.Instance;
        if (!hub)
        {
            Log.Error("No game-flow hub to start the game.");
            return;
        }

        hub!.OnGameStart?.Invoke();
    }
}
