using Cartload.Engine.Core;

namespace Chest;

/// <summary>A chest that swaps its locked look for its open look when it opens.</summary>
public class ChestPremiumItem : ChestItem
{
    public GameObject? _lockedView;

    public GameObject? _unlockedView;

    public override bool IsAvailable() => true;

    public override void Unlock()
    {
        base.Unlock();
        SwapViews(_lockedView, _unlockedView);
    }

    internal static void SwapViews(GameObject? lockedView, GameObject? unlockedView)
    {
        lockedView?.SetActive(false);
        unlockedView?.SetActive(true);
    }
}
