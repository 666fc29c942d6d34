using CartGame;
using Cartload.Engine.Core;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The lose card tells what was on the cart against what was needed, and what shook the load off.</summary>
[Collection("Host")]
public sealed class LoseCardTests
{
    public static TheoryData<string, LossCause?> Endings => new()
    {
        { "nothing lost", null },
        { "bumps", LossCause.Bumps },
        { "bomb", LossCause.Bomb },
        { "bomb, then bumps long after", LossCause.Bumps },
        { "finish", LossCause.Finish },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_card_shows_the_cargo_on_board_against_the_pieces_needed_and_names_the_cause_of_most_losses(string ending, LossCause? cause)
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.Gameplay), "the level never started");

        // The cargo is all in the cart by now.
        run.StepSeconds(2f);

        void Lose(int pieces)
        {
            for (var i = 0; i < pieces; i++)
            {
                EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
            }
        }

        switch (ending)
        {
            case "bumps":
                Lose(2);
                break;
            case "bomb":
                Lose(1);
                CargoLosses.BombWentOff();
                Lose(2);
                break;
            case "bomb, then bumps long after":
                CargoLosses.BombWentOff();
                Lose(1);
                run.StepSeconds(CargoLosses.Window + 0.5f);
                Lose(2);
                break;
            case "finish":
                Lose(1);
                EventManager.EmitEvent(GameEventType.PLAYER_FINISHED, E.NOTHING);
                Lose(2);
                break;
        }

        var manager = GameObject.FindObjectOfType<GameSceneManager>()!;
        var expected = $"CARGO {manager.CountSavedOnCar} / {CargoGoal.Needed(manager.PercentSaved, manager.CountSavedOnStart)}";
        GameEvents.Instance!.OnPlayerLost!.Invoke();
        run.Step();

        var lose = StartupRun.LivePanel(PanelId.GameplayLose);
        Assert.Equal(expected, StartupRun.TextAt(lose, "Card/Cargo").Value);
        Assert.Equal(LoseSummary.Reason(cause), StartupRun.TextAt(lose, "Card/Comfort").Value);
        Assert.Equal(cause, CargoLosses.Current!.Main());
    }

    [Fact]
    public void Each_cause_has_its_own_line_and_none_blames_the_bumps_without_knowing()
    {
        LossCause?[] causes = [null, LossCause.Bumps, LossCause.Jump, LossCause.Bomb, LossCause.Finish];
        var lines = causes.Select(LoseSummary.Reason).ToArray();

        Assert.Equal(lines.Length, lines.Distinct().Count());
        Assert.DoesNotContain("bump", lines[0], StringComparison.OrdinalIgnoreCase);
    }
}
