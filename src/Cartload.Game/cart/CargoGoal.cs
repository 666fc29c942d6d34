using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// The goal beside the cargo count: "/ 8", the pieces that must still be on the cart at the finish
/// (the level's pass line over the pieces created so far). The text changes only when the figure does.
/// </summary>
public sealed class CargoGoal : Behaviour
{
    public Text? _text;

    [NonSerialized] private GameSceneManager? _manager;
    [NonSerialized] private int _shown = -1;

    /// <summary>
    /// The one way the game writes "CARGO": pieces on the cart (at the finish, those delivered)
    /// against the pieces needed to pass, as the level's counter shows them while driving.
    /// </summary>
    public static string Line(int onBoard, int needed) =>
        "CARGO " + onBoard.ToString(CultureInfo.InvariantCulture) + " / " + needed.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fewest pieces that pass: the smallest whole number at or above the pass line.</summary>
    public static int Needed(float passFraction, int created) => (int)MathF.Ceiling(passFraction * created);

    protected override void Start() => _manager = GameObject.FindObjectOfType<GameSceneManager>();

    protected override void Update()
    {
        if (_manager is not { IsAlive: true } m || _text is not { IsAlive: true } text)
        {
            return;
        }

        var needed = Needed(m.PercentSaved, m.CountSavedOnStart);
        if (needed != _shown)
        {
            _shown = needed;
            text.Value = "/ " + needed.ToString(CultureInfo.InvariantCulture);
        }
    }
}
