using Cartload.Engine.Ui;

namespace Modules.Store;

/// <summary>A plain store item: a settings asset, shared and read-only at run time.</summary>
public class StoreItemSettings : IItem, IItemSettings
{
    public string _id = string.Empty;
    public Sprite? _sprite;
    public int _price;
    public bool _isLocked;
    public bool _canBeSell;
    public int _videoAdsCount;

    public string Id => _id;

    public Sprite? Sprite => _sprite;

    public int Price => _price;

    public bool IsLocked => _isLocked;

    public bool CanBeSell => _canBeSell;

    public int VideoAdsCount => _videoAdsCount;

    public override string ToString() => _id;
}
