namespace Varnholt;

/// <summary>The coin balance in the chest room: the same label as everywhere, from its first frame until it is destroyed.</summary>
public class ChestCurrencyAmount : CurrencyAmount
{
}
