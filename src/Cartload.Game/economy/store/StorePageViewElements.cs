using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>Controls that belong to one page kind, shown only while a page of that kind is current.</summary>
[Serializable]
public sealed class StorePageViewElements
{
    public string _pageType = string.Empty;
    public GameObject?[] _sceneObjects = [];

    public string PageType => _pageType;

    public GameObject?[] SceneObjects => _sceneObjects;
}
