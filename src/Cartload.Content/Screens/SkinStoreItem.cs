using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Cartload.Content.Screens;

/// <summary>
/// The store's item view with the skin's name and what it takes to get it under the picture: a
/// price, a press count (on the press overlay when there is one), "PRIZE" for skins won elsewhere,
/// or "IN USE" once selected.
/// </summary>
public class SkinStoreItem : StoreItemComponent
{
    public const string InUse = "IN USE";
    public const string Owned = "OWNED";
    public const string Prize = "PRIZE";

    public Text? _title;
    public Text? _price;
    public GameObject? _priceCoin;
    public VideoAdsComponentButton? _videoButton;

    public override void Init()
    {
        base.Init();
        Refresh(IsSelected());
    }

    public override void Select()
    {
        base.Select();
        Refresh(IsSelected());
    }

    // The store deselects the old skin before the new one is saved, so the saved choice
    // still names this one here: it is told, not asked.
    public override void Deselect()
    {
        base.Deselect();
        Refresh(selected: false);
    }

    public override void Unlock()
    {
        base.Unlock();
        Refresh(IsSelected());
    }

    private void Refresh(bool selected)
    {
        if (Settings is not { } s)
        {
            return;
        }

        if (_title)
        {
            _title!.Value = s is EntitySettings e ? e.Title : s.Id;
        }

        _videoButton?.UpdateVideoCount();
        var locked = IsLocked();
        var coinItem = locked && s.CanBeSell && s.VideoAdsCount < 1;
        _priceCoin?.SetActive(coinItem);
        if (!_price)
        {
            return;
        }

        _price!.Value = (locked, coinItem, s.VideoAdsCount > 0, selected) switch
        {
            (false, _, _, true) => InUse,
            (false, _, _, false) => Owned,
            (true, true, _, _) => s.Price.ToString(CultureInfo.InvariantCulture),
            // The press overlay shows the count itself; a second copy here would print under it.
            (true, _, true, _) when _videoButton is not null => string.Empty,
            (true, _, true, _) => Saves.StoreItem(s).GetVideoCount().ToString(CultureInfo.InvariantCulture) + "/" + s.VideoAdsCount.ToString(CultureInfo.InvariantCulture),
            _ => Prize,
        };
    }
}
