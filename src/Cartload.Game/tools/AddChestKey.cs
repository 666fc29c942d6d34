using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>A cheat: Adds one chest key.</summary>
public class AddChestKey : Behaviour
{
    public void OnClick()
    {
        using (EconomyLedger.Because(LedgerReason.Cheat))
        {
            Saves.ChestKeys.Add(1);
        }
    }
}
