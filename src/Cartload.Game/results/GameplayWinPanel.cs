using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>The win panel's continue click: the hub reloads the level.</summary>
public class GameplayWinPanel : Behaviour
{
    public void OnClick() => ResultFlow.Hub(nameof(GameplayWinPanel))?.OnWinClosed?.Invoke();
}
