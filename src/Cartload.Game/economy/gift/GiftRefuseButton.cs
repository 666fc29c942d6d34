using Modules.Saves;
using Modules.UI;

namespace Varnholt;

/// <summary>Refuses the gift at 100: the progress is lost and another skin is offered next time.</summary>
public class GiftRefuseButton : ButtonClickHandler
{
    public GiftPanelController? _giftPanel;

    protected override void ClickHandler()
    {
        using (Saves.OneCommit())
        {
            Saves.GiftSkinId.Value = string.Empty;
            Saves.GiftLastId.Value = _giftPanel?.Skin?.Id ?? string.Empty;
            Saves.GiftProgress.Value = 0;
        }
        ResultFlow.Hub(nameof(GiftRefuseButton))?.OnGiftClosed?.Invoke();
    }
}
