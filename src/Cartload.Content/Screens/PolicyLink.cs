using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Varnholt;

namespace Cartload.Content.Screens;

/// <summary>
/// The consent window's link: opens the policy's page like <see cref="OpenPrivacyPolicyButton"/>,
/// and when there is no browser to open it (the opener is missing, or it starts and then fails),
/// shows the policy's text in the game instead. Accepting stays the consent window's business.
/// </summary>
public class PolicyLink : Behaviour
{
    /// <summary>Seconds after a press in which an opener's late failure still brings up the text.</summary>
    public const float WatchSeconds = 5f;

    public OpenPrivacyPolicyButton? _button;

    /// <summary>The in-game text of the policy, hidden until needed.</summary>
    public GameObject? _text;

    [NonSerialized] private float _watchUntil = -1f;
    [NonSerialized] private int _failuresBefore;

    public void OnClick()
    {
        _failuresBefore = WebOpener.LateFailures;
        if (_button is { IsAlive: true } button && WebOpener.Open(button._url))
        {
            _watchUntil = Time.UnscaledElapsed + WatchSeconds;
            return;
        }

        ShowText();
    }

    public void CloseText() => _text?.SetActive(false);

    protected override void Update()
    {
        if (_watchUntil < 0f)
        {
            return;
        }

        if (WebOpener.LateFailures != _failuresBefore)
        {
            Log.Error($"Could not open the privacy policy's page: {WebOpener.LastFailure}; showing its text in the game.");
            ShowText();
        }
        else if (Time.UnscaledElapsed > _watchUntil)
        {
            _watchUntil = -1f;
        }
    }

    private void ShowText()
    {
        _watchUntil = -1f;
        _text?.SetActive(true);
    }
}
