using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.Store;

/// <summary>
/// A skin: a store item with props for the attachment points of the body that wears it, and on a
/// cart its paint too. A settings asset, shared and read-only at run time.
/// </summary>
public class EntitySettings : IItem, IItemSettings, IEntitySettings
{
    public string _id = string.Empty;
    public Sprite? _sprite;
    public int _price;
    public bool _isLocked;
    public bool _canBeSell;
    public int _videoAdsCount;
    public Dictionary<BodyPart, GameObject> _props = [];

    /// <summary>The cart's paint; none leaves the cart's own colours.</summary>
    public SkinPaint? _paint;

    /// <summary>Shown under the preview in the store and on the reward screens.</summary>
    public string _title = string.Empty;

    public string Id => _id;

    public Sprite? Sprite => _sprite;

    public int Price => _price;

    public bool IsLocked => _isLocked;

    public bool CanBeSell => _canBeSell;

    public int VideoAdsCount => _videoAdsCount;

    public IReadOnlyDictionary<BodyPart, GameObject> Props => _props;

    public SkinPaint? Paint => _paint;

    public string Title => _title.Length > 0 ? _title : _id;

    public override string ToString() => _id;
}
