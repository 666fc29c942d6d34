using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>The back-to-game button: asks the flow hub to reload the level.</summary>
public sealed class GamePlayBackGame : Behaviour
{
    public void OnClick()
    {
        if (GameEvents.Instance is { IsAlive: true } hub)
        {
            hub.OnReloadGame?.Invoke();
        }
    }
}
