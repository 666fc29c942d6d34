using Cartload.Engine.Core;

namespace Chest;

/// <summary>The template examples' chest: opens like a premium chest.</summary>
public class DemoChestItem : ChestItem
{
    public GameObject? _lockedView;

    public GameObject? _unlockedView;

    public override bool IsAvailable() => true;

    public override void Unlock()
    {
        base.Unlock();
        ChestPremiumItem.SwapViews(_lockedView, _unlockedView);
    }
}
