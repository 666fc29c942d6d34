using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// The lose card's cargo line (what was on the cart against what was needed, as the level's
/// counter reads it) and a line that names what shook the load off, when the game knows.
/// </summary>
public sealed class LoseSummary : Behaviour
{
    public Text? _cargoText;
    public Text? _reasonText;

    public static string Reason(LossCause? cause) => cause switch
    {
        LossCause.Bumps => "The bumps shook the load off. Ease off before them!",
        LossCause.Jump => "The load flew off on a jump. Slow down for the ramps!",
        LossCause.Bomb => "A bomb blew the load away. Speed past the bombs!",
        LossCause.Finish => "Not enough of the load reached the finish.",
        _ => "Not this time. Try again!",
    };

    protected override void OnEnable()
    {
        var manager = GameObject.FindObjectOfType<GameSceneManager>();
        var known = manager is { IsAlive: true };
        if (_cargoText is { IsAlive: true } cargo)
        {
            cargo.GameObject.SetActive(known);
            if (known)
            {
                cargo.Value = CargoGoal.Line(manager!.CountSavedOnCar, CargoGoal.Needed(manager.PercentSaved, manager.CountSavedOnStart));
            }
        }

        if (_reasonText is { IsAlive: true } reason)
        {
            reason.Value = Reason(CargoLosses.Current?.Main());
        }
    }
}
