using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>One page of the store: its kind, its items in display order and the layout its items are placed into.</summary>
public sealed class StorePage
{
    public string _pageType = string.Empty;
    public IItemSettings[] _items = [];
    public GameObject? _storePage;

    public string PageType => _pageType;

    public IItemSettings[] Items => _items;

    public GameObject? Page => _storePage;
}
