using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>A cheat: Adds its amount of chest keys (a negative amount takes keys away).</summary>
public class AddKey : Behaviour
{
    public int _amount;

    public void OnClick()
    {
        using (EconomyLedger.Because(LedgerReason.Cheat))
        {
            Saves.ChestKeys.Add(_amount);
        }
    }
}
