using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>Shows and flips the forced-rewarded flag; nothing else in the game reads it.</summary>
public class ForceRewardedAds : Behaviour
{
    public Text? _text;

    protected override void Start() => UpdateText();

    public void OnClick()
    {
        Saves.ForceRewardedAds.Value = Saves.ForceRewardedAds.Value == 0 ? 1 : 0;
        UpdateText();
    }

    public void UpdateText()
    {
        if (_text is { IsAlive: true } text)
        {
            text.Value = Saves.ForceRewardedAds.Value != 0 ? "ForceRewarded: On" : "ForceRewarded: Off";
        }
    }
}
