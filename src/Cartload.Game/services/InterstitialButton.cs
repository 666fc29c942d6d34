using Cartload.Engine.Core;
using Modules.UI;

namespace Varnholt;

/// <summary>The button reserved for an interstitial advertisement; no advertising network is linked, so a click changes nothing.</summary>
public class InterstitialButton : ButtonClickHandler
{
    public AdPlacement _adPlacement;

    public GameObject? _showCondition;

    protected override void ClickHandler()
    {
        _ = _showCondition is { IsAlive: true } condition && condition.ActiveSelf;
    }
}
