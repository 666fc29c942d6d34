namespace Modules.Store;

/// <summary>The store's pages in order; the gift and the surprise box use the same asset as a plain skin list (its first page).</summary>
public sealed class StorePageSettings
{
    public StorePage[] _storePages = [];

    public StorePage[] StorePages => _storePages;

    /// <summary>The items of the first page, or none: what a skin list is.</summary>
    public IItemSettings[] FirstPageItems => _storePages.Length > 0 ? _storePages[0].Items : [];
}
