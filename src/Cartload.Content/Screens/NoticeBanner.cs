using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Ui;

namespace Cartload.Content.Screens;

/// <summary>
/// Shows the player's one-line notice (the last run crashed, progress is not being saved) along the
/// top of the screen for a while, above every other screen.
/// </summary>
public class NoticeBanner : Behaviour
{
    public const float SHOW_SECONDS = 12f;

    public GameObject? _banner;

    public Text? _text;

    private Action<string>? _onShown;
    private Routine? _hiding;

    protected override void OnEnable()
    {
        _onShown ??= Show;
        PlayerNotice.Shown += _onShown;
        if (PlayerNotice.Current.Length > 0)
        {
            Show(PlayerNotice.Current);
        }
    }

    protected override void OnDisable()
    {
        if (_onShown is not null)
        {
            PlayerNotice.Shown -= _onShown;
        }
    }

    private void Show(string line)
    {
        if (_text is { IsAlive: true } text)
        {
            text.Value = line;
        }

        _banner?.SetActive(true);
        if (_hiding is { IsDone: false } running)
        {
            StopCoroutine(running);
        }

        _hiding = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(SHOW_SECONDS);
        _banner?.SetActive(false);
        PlayerNotice.Clear();
    }
}
