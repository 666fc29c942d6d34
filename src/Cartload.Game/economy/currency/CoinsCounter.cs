using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>Shows the coin balance from creation until destruction, following every change; also where flying coins head.</summary>
public class CoinsCounter : Behaviour
{
    public Text? text;

    public Transform? _coinPosition;

    [NonSerialized] private Action<int>? _onChanged;

    /// <summary>The point the coin effect flies to; the counter itself when none is set.</summary>
    public Transform CoinPosition => _coinPosition ? _coinPosition! : Transform;

    protected override void Awake()
    {
        _onChanged = Show;
        Saves.SoftCurrency.OnChanged += _onChanged;
        Show(Saves.SoftCurrency.Value);
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
        {
            Saves.SoftCurrency.OnChanged -= _onChanged;
        }
    }

    private void Show(int coins)
    {
        if (text)
        {
            text!.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
