using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The template's star award: a random amount in tens, banked when the screen is shown, and a
/// multiply button that makes it five times as much (no video network, so granted on the press).
/// </summary>
public class WinScreenX2Button : Behaviour
{
    public const int MULTIPLIER = 5;

    public GameObject? _x2button;

    public GameObject? _currencyFx;

    public Text? _starsText;

    public Text? _starsMultipleText;

    public int _minRange;

    /// <summary>Exclusive upper bound of the draw.</summary>
    public int _maxRange;

    /// <summary>The award of this showing.</summary>
    public int _stars;

    [NonSerialized] private readonly PaidLevel _paid = new();
    [NonSerialized] private bool _multiplied;

    /// <summary>An amount drawn from [min, max), cut toward zero to a multiple of ten.</summary>
    public static int DrawStars(int min, int max) => GameRandom.Range(min, max) / 10 * 10;

    public void Init()
    {
        // A screen shown again for the same level keeps its award: drawing anew would pay twice.
        if (!_paid.TryPay())
        {
            ShowStars(_multiplied ? MULTIPLIER * _stars : _stars);
            return;
        }

        _stars = DrawStars(_minRange, _maxRange);
        _multiplied = false;
        ShowStars(_stars);
        if (_starsMultipleText)
        {
            _starsMultipleText!.Value = (MULTIPLIER * _stars).ToString(CultureInfo.InvariantCulture);
        }

        SetActive(_x2button, true);
        using (EconomyLedger.Because(LedgerReason.LevelReward))
        {
            Saves.SoftCurrency.Add(_stars);
        }
    }

    public void OnClick() => ReceiveX2();

    public void ReceiveX2()
    {
        if (_multiplied)
        {
            return;
        }

        _multiplied = true;
        using (EconomyLedger.Because(LedgerReason.Bonus))
        {
            Saves.SoftCurrency.Add((MULTIPLIER - 1) * _stars);
        }

        SetActive(_x2button, false);
        ShowStars(MULTIPLIER * _stars);
        SetActive(_currencyFx, true);
    }

    protected override void OnEnable() => Init();

    private void ShowStars(int stars)
    {
        if (_starsText)
        {
            _starsText!.Value = "+" + stars.ToString(CultureInfo.InvariantCulture);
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
