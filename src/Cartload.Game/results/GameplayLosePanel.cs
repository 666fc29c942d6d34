using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>The lose panel's continue click: the hub routes to the surprise box, the chest room or a reload.</summary>
public class GameplayLosePanel : Behaviour
{
    public void OnClick() => ResultFlow.Hub(nameof(GameplayLosePanel))?.OnLoseClosed?.Invoke();
}
