using Cartload.Engine.Services;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The game's one reporting point: application start and the showing and completion of rewarded and
/// interstitial advertisements, each with its place. Nothing is reported before the player has
/// accepted the privacy policy.
/// </summary>
public class AnalyticsAdapter
{
    public const string EVENT_START = "Start App";
    public const string EVENT_CLOSE = "Close App";
    public const string EVENT_ADS = "Show Ads";
    public const string EVENT_ADS_COMPLETE = "Show Ads Complete";
    public const string EVENT_INTERSTITIAL_ADS = "Show Interstitial Ads";
    public const string EVENT_INTERSTITIAL_ADS_COMPLETE = "Show Interstitial Ads Complete";

    private const string Rewarded = "Rewarded";
    private const string Interstitial = "Interstitial";

    public AnalyticsAdapter() => LogEvent(EVENT_START);

    public void LogEvent(string value)
    {
        if (Consented())
        {
            Analytics.Report(value);
        }
    }

    public void LogRewardedShow(AdPlacement placement) => LogPlaced(EVENT_ADS, Rewarded, placement);

    public void LogRewardedComplete(AdPlacement placement) => LogPlaced(EVENT_ADS_COMPLETE, Rewarded, placement);

    public void LogInterstitialShow(AdPlacement placement) => LogPlaced(EVENT_INTERSTITIAL_ADS, Interstitial, placement);

    public void LogInterstitialComplete(AdPlacement placement) => LogPlaced(EVENT_INTERSTITIAL_ADS_COMPLETE, Interstitial, placement);

    // Of the two names of 0, the first is reported: "WinOpenGift".
    private static void LogPlaced(string name, string type, AdPlacement placement)
    {
        if (!Consented())
        {
            return;
        }

        var place = placement == AdPlacement.WinOpenGift ? nameof(AdPlacement.WinOpenGift) : placement.ToString();
        Analytics.Report(name, [new("type", type), new("place", place)]);
    }

    private static bool Consented() => Saves.PrivacyPolicy.Value == 1;
}
