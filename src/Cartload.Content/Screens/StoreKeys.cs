using Cartload.Engine.Core;
using Modules.Store;

namespace Cartload.Content.Screens;

/// <summary>The left and right keys turn the store's pages like the arrows.</summary>
public class StoreKeys : Behaviour
{
    public StoreScrollSnap? _strip;

    protected override void Update()
    {
        if (!_strip)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Left))
        {
            _strip!.SnapToPrev();
        }
        else if (Input.GetKeyDown(Key.Right))
        {
            _strip!.SnapToNext();
        }
    }
}
