using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// What a chest or a box needs to know of a skin until the store's item settings exist: its id,
/// picture and price, and its persisted locked state under that id.
/// </summary>
[Serializable]
public sealed class SkinReward
{
    public string Id = string.Empty;

    public Sprite? Sprite;

    public int Price;

    /// <summary>The skin's persisted state; a skin seen for the first time starts locked.</summary>
    public StoreItemPrefs Prefs => new(Id, isLocked: true, videoAdsCount: 0);

    /// <summary>Unlocks the skin and puts it on the cart.</summary>
    public void UnlockAndSelect()
    {
        Prefs.IsLocked = false;
        Saves.SelectedStoreItem.Value = Id;
    }
}
