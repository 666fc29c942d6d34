using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Leaves the room through the hub, which goes on to a fresh level.</summary>
public class ChestScreenNextButton : Behaviour
{
    public void OnClick() => ResultFlow.Hub(nameof(ChestScreenNextButton))?.OnChestsClosed?.Invoke();
}
