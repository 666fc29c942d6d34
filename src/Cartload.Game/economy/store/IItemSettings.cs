using Cartload.Engine.Ui;

namespace Modules.Store;

/// <summary>The settings of one store item; the live locked state and video count are kept per item in the saves.</summary>
public interface IItemSettings
{
    /// <summary>Unique key of the item, the base of its saved keys and the value stored as the selected item.</summary>
    string Id { get; }

    Sprite? Sprite { get; }

    /// <summary>Coins charged when the item is unlocked.</summary>
    int Price { get; }

    /// <summary>Whether the item starts locked on a fresh installation.</summary>
    bool IsLocked { get; }

    /// <summary>Watched videos that unlock the item; 0 or less: not a video item.</summary>
    int VideoAdsCount { get; }

    /// <summary>Whether coins may unlock it (the random unlock and the badge look only at these).</summary>
    bool CanBeSell { get; }
}
