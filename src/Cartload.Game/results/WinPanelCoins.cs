using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The cart game's win panel: banks the level's coins as soon as it is shown and offers the
/// rewarded-coins button the extra (<see cref="_rewardIncrease"/> times the coins).
/// </summary>
public class WinPanelCoins : Behaviour
{
    public Text? _moneyCount;

    /// <summary>The coins won on this showing.</summary>
    public int _coins;

    public int _rewardIncrease = 2;

    public AddRewardedCoinsButton? _addRewardedCoinsButton;

    [NonSerialized] private readonly PaidLevel _paid = new();

    protected override void OnEnable()
    {
        var c = Saves.RewardFinish.Value;
        _coins = c;
        if (_moneyCount)
        {
            _moneyCount!.Value = c.ToString(CultureInfo.InvariantCulture);
        }

        // Banked at once, whatever the player presses later; but only once per level played.
        if (_paid.TryPay())
        {
            using (EconomyLedger.Because(LedgerReason.LevelReward))
            {
                Saves.SoftCurrency.Add(c);
            }
        }

        if (_addRewardedCoinsButton)
        {
            _addRewardedCoinsButton!.RewardedCoinsForButton = c + (c * _rewardIncrease);
            _addRewardedCoinsButton.RewardedCoins = c * _rewardIncrease;
        }
    }
}
