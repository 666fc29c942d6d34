using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.UI;

namespace Varnholt;

/// <summary>Closes the surprise box: pays the pending coins under a coin effect first, then hands the flow back to the hub.</summary>
public class BoxPanelCloseButton : ButtonClickHandler
{
    private const float PayAfter = 0.5f;
    private const float CloseAfterPay = 1.25f;

    /// <summary>Coins paid on the press.</summary>
    [NonSerialized] public int pendingReward;

    public GameObject? _starsFx;

    public CanvasGroup? _canvasGroup;

    /// <summary>An offer this press turns down (the x5 button under "No, thanks"); hidden when pressed.</summary>
    public GameObject? _declinedOffer;

    /// <summary>Kept for the panel's configuration; nothing reads it.</summary>
    public bool _interstitial;

    [NonSerialized] private bool _paying;

    public IEnumerator ShowReward(Action close)
    {
        _paying = true;

        // Further presses inside the panel are ignored while the coins fly; the buttons keep their
        // colour, so nothing looks taken that was not.
        if (_canvasGroup)
        {
            _canvasGroup!.BlocksRaycasts = false;
        }

        _declinedOffer?.SetActive(false);

        _starsFx?.SetActive(true);
        yield return new WaitForSeconds(PayAfter);
        using (Saves.OneCommit())
        using (EconomyLedger.Because(LedgerReason.Box))
        {
            BoxPanelController.ConsumeWithPrize();
            Saves.SoftCurrency.Add(pendingReward);
        }

        pendingReward = 0;
        yield return new WaitForSeconds(CloseAfterPay);
        _starsFx?.SetActive(false);
        _paying = false;
        close();
    }

    public void Close()
    {
        // A box closed unopened (or after its skin) is consumed here, with whatever the hub writes next.
        using (Saves.OneCommit())
        {
            BoxPanelController.ConsumeWithPrize();
            ResultFlow.Hub(nameof(BoxPanelCloseButton))?.OnSurpriseBoxClosed?.Invoke();
        }
    }

    protected override void ClickHandler()
    {
        if (_paying)
        {
            return;
        }

        if (pendingReward <= 0)
        {
            Close();
            return;
        }

        _ = StartCoroutine(ShowReward(Close));
    }

    protected override void OnDisable() => _paying = false;
}
