using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>A cheat: Adds its amount of coins.</summary>
public class AddSoftCurrency : Behaviour
{
    public int _amount;

    public void OnClick()
    {
        using (EconomyLedger.Because(LedgerReason.Cheat))
        {
            Saves.SoftCurrency.Add(_amount);
        }
    }
}
