using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// The result header: hidden on the first frame, shown with "YOU WIN" or "YOU LOSE" by the
/// outcome. Its subscriptions outlive hiding and end with the header.
/// </summary>
public sealed class FinishHeader : Behaviour
{
    public const string YOU_WIN = "YOU WIN";
    public const string YOU_LOSE = "YOU LOSE";

    public Text? _headerText;

    protected override void OnEnable()
    {
        EventManager.StartListening(GameEventType.WIN, ShowWin);
        EventManager.StartListening(GameEventType.DEFEAT, ShowLose);
    }

    protected override void Start() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        EventManager.StopListening(GameEventType.WIN, ShowWin);
        EventManager.StopListening(GameEventType.DEFEAT, ShowLose);
    }

    private void ShowWin(object? data) => Show(YOU_WIN);

    private void ShowLose(object? data) => Show(YOU_LOSE);

    private void Show(string header)
    {
        if (_headerText)
        {
            _headerText!.Value = header;
        }

        GameObject.SetActive(true);
    }
}
