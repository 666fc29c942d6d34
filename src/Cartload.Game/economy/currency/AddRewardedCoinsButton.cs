using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The win screen's extra-coins button, set up by the screen: it shows the total the player ends up
/// with and adds the extra on the press (no video network), then gives way to the continue control.
/// </summary>
public class AddRewardedCoinsButton : Behaviour
{
    public Text? _buttonText;

    public GameObject? _noThanksText;

    public GameObject? _continueText;

    public GameObject? _continueButton;

    public int _rewardedCoinsForButton;

    /// <summary>The amount shown on the button: the total after the press.</summary>
    public int RewardedCoinsForButton
    {
        get => _rewardedCoinsForButton;
        set
        {
            _rewardedCoinsForButton = value;
            ShowAmount();
        }
    }

    /// <summary>The amount the press adds.</summary>
    public int RewardedCoins { get; set; }

    public void OnClick() => AddCoins();

    public void AddCoins()
    {
        using (EconomyLedger.Because(LedgerReason.Bonus))
        {
            Saves.SoftCurrency.Add(RewardedCoins);
        }

        SetActive(_noThanksText, false);
        SetActive(_continueText, true);
        SetActive(_continueButton, true);
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => ShowAmount();

    private void ShowAmount()
    {
        if (_buttonText)
        {
            _buttonText!.Value = _rewardedCoinsForButton.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go)
        {
            go!.SetActive(active);
        }
    }
}
