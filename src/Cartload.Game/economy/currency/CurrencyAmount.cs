/*
 * Writes the saved coin balance to a label in Start and again on each change, until OnDestroy
 * unsubscribes.
 */
using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>Shows the coin balance from its first frame until destruction, following every change.</summary>
public class CurrencyAmount : Behaviour
{
    public Text? _currency;

    [NonSerialized] private Action<int>? _onChanged;

    protected override void Start()
    {
        Show(Saves.SoftCurrency.Value);
        _onChanged = Show;
        Saves.SoftCurrency.OnChanged += _onChanged;
    }

    protected override void OnDestroy()
    {
        // Null means Start never ran, so there is no subscription to remove.
        if (_onChanged is not null)
        {
            Saves.SoftCurrency.OnChanged -= _onChanged;
        }
    }

    private void Show(int coins)
    {
        if (_currency)
        {
            _currency!.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
