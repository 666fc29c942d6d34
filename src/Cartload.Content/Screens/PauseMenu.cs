using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>
/// Pauses a level from its play screen: game time stops and the pause card shows. Leaving the play
/// screen in any way (a restart, the result screens) lets time run again.
/// </summary>
public class PauseMenu : Behaviour
{
    public GameObject? _overlay;

    [NonSerialized] private bool _paused;
    [NonSerialized] private float _scaleBefore = 1f;

    public bool IsPaused => _paused;

    public void Toggle()
    {
        if (_paused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    public void Pause()
    {
        if (_paused)
        {
            return;
        }

        _paused = true;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        ShowOverlay(true);
    }

    public void Resume()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        Time.TimeScale = _scaleBefore;
        ShowOverlay(false);
    }

    protected override void OnEnable() => ShowOverlay(false);

    protected override void OnDisable() => Resume();

    private void ShowOverlay(bool show)
    {
        if (_overlay)
        {
            _overlay!.SetActive(show);
        }
    }
}
