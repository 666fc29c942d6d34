using Cartload.Engine.Core;
using Modules.Store;

namespace Cartload.Content.Screens;

/// <summary>The store's layout for the window's shape; a shape change while it is open rebuilds the pages on the page the player was at.</summary>
public class StoreShapeLayout : ShapeLayout
{
    public StoreScrollSnap? _strip;

    protected override void Rebuilt()
    {
        var page = _strip is { IsAlive: true } s ? s.CurrentIndex : 0;
        base.Rebuilt();
        _strip?.MoveToIndex(page);
    }
}
