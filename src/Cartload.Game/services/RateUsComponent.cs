using Cartload.Engine.Core;
using Cartload.Engine.Services;

namespace Modules.RateUs;

/// <summary>The rate-us panel: shows its window, sends the player to the store page or just closes; both return to the panel below.</summary>
public class RateUsComponent : Behaviour
{
    public GameObject? _window;

    /// <summary>The application's store page (a setting).</summary>
    public string _googlePlayUrl = string.Empty;

    public void OnClickRateUs()
    {
        WebOpener.Open(_googlePlayUrl);
        Back();
    }

    public void OnClickClose() => Back();

    protected override void OnEnable()
    {
        if (_window)
        {
            _window!.SetActive(true);
        }
    }

    private static void Back()
    {
        var ui = Modules.UI.UI.Instance;
        if (ui)
        {
            ui!.Back();
        }
        else
        {
            Log.Error("RateUsComponent: no panel manager to go back.");
        }
    }
}
