using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Skips the level for a "video"; there is no video network, so the skip is granted on the press.</summary>
public class SkipLevelButton : Behaviour
{
    public void OnClick() => RewardedVideoCallback();

    public void RewardedVideoCallback() => ResultFlow.Hub(nameof(SkipLevelButton))?.OnSkipLevel?.Invoke();
}
