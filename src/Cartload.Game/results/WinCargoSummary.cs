using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The win card's cargo line and stars. The cargo is the pieces the reward was paid for (10 coins
/// each), against the pieces needed, as the level's counter reads; one star at the pass line, three
/// with every piece saved, two from halfway between.
/// </summary>
public sealed class WinCargoSummary : Behaviour
{
    public const int CoinsPerPiece = 10;

    public List<Image> _stars = [];

    public Text? _cargoText;

    public Color _litColor = Color.White;

    public Color _dimColor = new(0.2f, 0.2f, 0.25f, 0.25f);

    /// <summary>Stars for <paramref name="saved"/> pieces of <paramref name="created"/> with <paramref name="needed"/> to pass.</summary>
    public static int StarsFor(int saved, int needed, int created)
    {
        if (saved >= created)
        {
            return 3;
        }

        var room = created - needed;
        if (room <= 0 || saved <= needed)
        {
            return 1;
        }

        return 2 * (saved - needed) >= room ? 2 : 1;
    }

    protected override void OnEnable()
    {
        var saved = Saves.RewardFinish.Value / CoinsPerPiece;
        var manager = GameObject.FindObjectOfType<GameSceneManager>();
        var created = manager is { IsAlive: true } m ? m.CountSavedOnStart : saved;
        var needed = manager is { IsAlive: true } n ? CargoGoal.Needed(n.PercentSaved, n.CountSavedOnStart) : saved;
        var stars = StarsFor(saved, needed, Math.Max(created, saved));
        for (var i = 0; i < _stars.Count; i++)
        {
            if (_stars[i] is { IsAlive: true } star)
            {
                star.Color = i < stars ? _litColor : _dimColor;
            }
        }

        if (_cargoText is { IsAlive: true } text)
        {
            text.Value = CargoGoal.Line(saved, needed);
        }
    }
}
