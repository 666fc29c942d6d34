using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Declines the offer and leaves the room through the hub.</summary>
public class ChestScreenNoThanksButton : Behaviour
{
    public void OnClick() => ResultFlow.Hub(nameof(ChestScreenNoThanksButton))?.OnChestsClosed?.Invoke();
}
