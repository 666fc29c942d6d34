using CartGame;
using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>
/// Pauses a level from its play screen: game time stops and the pause card shows. Leaving the play
/// screen in any way (a restart, the result screens) lets time run again. Once the level is decided
/// (the cart reached the finish, or too much cargo is gone) there is nothing left to pause: the
/// result card is on its way.
/// </summary>
public class PauseMenu : Behaviour
{
    public GameObject? _overlay;

    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _decided;
    [NonSerialized] private float _scaleBefore = 1f;
    [NonSerialized] private Action<object?>? _onDecided;

    public bool IsPaused => _paused;

    /// <summary>Whether the level on screen already has its outcome.</summary>
    public bool IsDecided => _decided;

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
        if (_paused || _decided)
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

    protected override void Awake() => _onDecided = _ =>
    {
        _decided = true;
        Resume();
    };

    protected override void OnEnable()
    {
        _decided = false;
        ShowOverlay(false);
        if (GameObject.FindObjectOfType<EventManager>() is not null)
        {
            EventManager.StartListening(GameEventType.PLAYER_FINISHED, _onDecided!);
            EventManager.StartListening(GameEventType.DEFEAT, _onDecided!);
        }
    }

    protected override void OnDisable()
    {
        EventManager.StopListening(GameEventType.PLAYER_FINISHED, _onDecided!);
        EventManager.StopListening(GameEventType.DEFEAT, _onDecided!);
        Resume();
    }

    private void ShowOverlay(bool show)
    {
        if (_overlay)
        {
            _overlay!.SetActive(show);
        }
    }
}
