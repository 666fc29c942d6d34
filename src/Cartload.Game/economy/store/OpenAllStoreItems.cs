using Cartload.Engine.Core;

namespace Modules.Store;

using Saves = Modules.Saves.Saves;

/// <summary>A cheat: unlocks every item of every page. Charges nothing, selects nothing, refreshes no open view.</summary>
public class OpenAllStoreItems : Behaviour
{
    public StorePageSettings? _storePageSettings;

    public void OnClick()
    {
        using var commit = Saves.OneCommit();
        foreach (var page in _storePageSettings?.StorePages ?? [])
        {
            foreach (var item in page.Items)
            {
                if (item is not null)
                {
                    Saves.StoreItem(item).IsLocked = false;
                }
            }
        }
    }
}
