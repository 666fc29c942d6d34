using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>A cheat: Owes one more surprise box.</summary>
public class AddSurpriseBoxButton : Behaviour
{
    public void OnClick()
    {
        using (EconomyLedger.Because(LedgerReason.Cheat))
        {
            Saves.BoxCollected.Add(1);
        }
    }
}
