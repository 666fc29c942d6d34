using Modules.UI;

namespace Varnholt;

/// <summary>Leaves the gift panel as it stands; the hub decides what follows.</summary>
public class GiftContinueButton : ButtonClickHandler
{
    protected override void ClickHandler() => ResultFlow.Hub(nameof(GiftContinueButton))?.OnGiftClosed?.Invoke();
}
