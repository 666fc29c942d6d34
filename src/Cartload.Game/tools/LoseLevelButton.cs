using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>A cheat: loses the level at once through the hub (the lose panel opens).</summary>
public class LoseLevelButton : Behaviour
{
    public void OnClick() => GameEvents.Instance?.OnPlayerLost?.Invoke();
}
