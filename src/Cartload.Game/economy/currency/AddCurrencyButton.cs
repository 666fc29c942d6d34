using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Varnholt;

/// <summary>A "watch a video for coins" button: no video network, so the coins come on the press.</summary>
public class AddCurrencyButton : Behaviour
{
    public int _softCurrencyAmount;

    public Text? _text;

    public void OnClicked()
    {
        StoreEvents.OnShowRewarded?.Invoke();
        Success();
    }

    public void Success()
    {
        using (EconomyLedger.Because(LedgerReason.Bonus))
        {
            Saves.SoftCurrency.Add(_softCurrencyAmount);
        }

        StoreEvents.OnRewardedComplete?.Invoke();
    }

    protected override void OnEnable()
    {
        if (_text)
        {
            _text!.Value = "+" + _softCurrencyAmount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
