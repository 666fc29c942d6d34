using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>A cheat: wins the level at once through the hub (the level counts, the win panel opens).</summary>
public class WinLevelButton : Behaviour
{
    public void OnClick() => GameEvents.Instance?.OnGameWin?.Invoke();
}
