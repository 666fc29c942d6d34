using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// The lose card's cargo line and a line that names what shook the load off, when the game knows.
/// After the finish the line shows the pieces delivered there, which the defeat was decided on;
/// after an early defeat, what is still on the cart, as the level's counter reads it.
/// </summary>
public sealed class LoseSummary : Behaviour
{
    public Text? _cargoText;
    public Text? _reasonText;

    [NonSerialized] private GameSceneManager? _manager;
    [NonSerialized] private (int OnBoard, int Needed) _shown;
    [NonSerialized] private bool _drawn;

    public static string Reason(LossCause? cause) => cause switch
    {
        LossCause.Bumps => "The bumps shook the load off. Ease off before them!",
        LossCause.Jump => "The load flew off on a jump. Slow down for the ramps!",
        LossCause.Bomb => "A bomb blew the load away. Speed past the bombs!",
        LossCause.Finish => "Pieces on the cab roof don't count at the finish!",
        _ => "Not this time. Try again!",
    };

    protected override void OnEnable()
    {
        _manager = GameObject.FindObjectOfType<GameSceneManager>();
        _drawn = false;
        if (_cargoText is { IsAlive: true } cargo)
        {
            cargo.GameObject.SetActive(_manager is { IsAlive: true });
        }

        ShowCargo();
        if (_reasonText is { IsAlive: true } reason)
        {
            reason.Value = Reason(CargoLosses.Current?.Main());
        }
    }

    // After an early defeat it keeps in step with the level's own counter behind the card.
    protected override void Update() => ShowCargo();

    private void ShowCargo()
    {
        if (_manager is not { IsAlive: true } m || _cargoText is not { IsAlive: true } cargo)
        {
            return;
        }

        var delivered = m.DeliveredAtFinish >= 0 ? m.DeliveredAtFinish : m.CountSavedOnCar;
        var shown = (delivered, CargoGoal.Needed(m.PercentSaved, m.CountSavedOnStart));
        if (shown != _shown || !_drawn)
        {
            _shown = shown;
            _drawn = true;
            cargo.Value = CargoGoal.Line(shown.Item1, shown.Item2);
        }
    }
}
