using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// Hidden until WIN; a click loads the start-up scene. Its WIN subscription outlives hiding (that is
/// what lets WIN show it) and ends with the button.
/// </summary>
public sealed class ButtonVictory : BaseButton
{
    protected override void OnEnable() => EventManager.StartListening(GameEventType.WIN, EnableObject);

    protected override void Start()
    {
        base.Start();
        DisableObject(E.NOTHING);
    }

    // Leaving here, not on disable: hidden, it must still hear WIN.
    protected override void OnDestroy() => EventManager.StopListening(GameEventType.WIN, EnableObject);

    protected override void OnClick() => SceneManager.LoadScene(0);
}
