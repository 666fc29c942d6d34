/*
 * Reports a press through OnClicked and leaves the decision to the subscriber, which calls Unlock
 * if the chest is to open. Unlock clears the lock, triggers the opening animation and adds _cost
 * to the saved coins.
 */
using System.Globalization;
using Cartload.Engine.Animation;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Chest;
using Modules.Saves;

namespace Varnholt;

/// <summary>A coin chest: opening it pays its cost in coins.</summary>
public class ChestCurrencyItem : Behaviour, IChestItem
{
    public const string BEGIN_TRIGGER = "begin";
    public const string OPEN_TRIGGER = "open";

    public string _id = string.Empty;

    /// <summary>Coins inside.</summary>
    public int _cost;

    public Sprite? _sprite;

    public Animator? _animator;

    public GameObject? _rootObject;

    public Text? _text;

    [NonSerialized] private bool _locked = true;

    public event Action<IChestItem>? OnClicked;

    public string ID => _id;

    public Sprite? Sprite => _sprite;

    public int Cost => _cost;

    public bool IsLocked => _locked;

    public bool IsAvailable() => true;

    public void Show()
    {
        if (_text)
        {
            _text!.Value = _cost.ToString(CultureInfo.InvariantCulture);
        }

        _rootObject?.SetActive(true);
        _animator?.SetTrigger(BEGIN_TRIGGER);
    }

    public void Hide() => _rootObject?.SetActive(false);

    /// <summary>
    /// Does not test the lock, and each call pays again, so callers must check IsLocked first, as
    /// ChestClicked does.
    /// </summary>
    public void Unlock()
    {
        _locked = false;
        _animator?.SetTrigger(OPEN_TRIGGER);
        // The balance has to change inside this scope, while the Chest reason is in force.
        using (EconomyLedger.Because(LedgerReason.Chest))
        {
            Saves.SoftCurrency.Value = Saves.SoftCurrency.Value + _cost;
        }
    }

    /// <summary>The chest's press.</summary>
    public void OnClick() => OnClicked?.Invoke(this);
}
