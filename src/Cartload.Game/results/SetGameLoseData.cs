using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>The lose panel's consolation coins, paid when the panel is shown (once per level played).</summary>
public class SetGameLoseData : Behaviour
{
    public int _money;

    public Text? _coins;

    [NonSerialized] private readonly PaidLevel _paid = new();

    protected override void OnEnable()
    {
        if (_coins)
        {
            _coins!.Value = _money.ToString(CultureInfo.InvariantCulture);
        }

        if (_paid.TryPay())
        {
            using (EconomyLedger.Because(LedgerReason.LevelReward))
            {
                Saves.SoftCurrency.Add(_money);
            }
        }
    }
}
