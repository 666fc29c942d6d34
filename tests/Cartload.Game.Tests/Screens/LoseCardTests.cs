using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The lose card after a defeat of the shipped first level, decided by the level manager itself:
/// what was delivered (or, after an early defeat, what is still on the cart) against what was
/// needed, and what shook the load off.
/// </summary>
[Collection("Host")]
public sealed class LoseCardTests
{
    public static TheoryData<string, LossCause> Endings => new()
    {
        { "bumps", LossCause.Bumps },
        { "bomb", LossCause.Bomb },
        { "bomb, then bumps long after", LossCause.Bumps },
        { "jump", LossCause.Jump },
        { "cab roof at the finish", LossCause.Finish },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_card_shows_the_cargo_the_defeat_was_decided_on_against_the_pieces_needed_and_names_the_cause(string ending, LossCause cause)
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.Gameplay), "the level never started");

        // The cargo is all in the cart by now.
        run.StepSeconds(2f);
        var manager = GameObject.FindObjectOfType<GameSceneManager>()!;
        var needed = CargoGoal.Needed(manager.PercentSaved, manager.CountSavedOnStart);
        bool Lost() => run.CurrentPanel == (int)PanelId.GameplayLose;

        void LoseUntilDefeat()
        {
            for (var i = 0; i < 100 && !Lost(); i++)
            {
                EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
            }
        }

        switch (ending)
        {
            case "bumps":
                LoseUntilDefeat();
                break;
            case "bomb":
                EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
                CargoLosses.BombWentOff();
                LoseUntilDefeat();
                break;
            case "bomb, then bumps long after":
                CargoLosses.BombWentOff();
                EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
                run.StepSeconds(CargoLosses.Window + 0.5f);
                LoseUntilDefeat();
                break;
            case "jump":
                manager.PlayerCart!.GetComponent<Rigidbody>()!.Position += new Vector3(0f, 3f, 0f);
                Assert.True(run.StepUntil(() => !manager.PlayerCart.OnGround, 10), "the cart never left the ground");
                run.Step();
                LoseUntilDefeat();
                break;
            case "cab roof at the finish":
                // One piece too many up on the cab roof as the cart enters the finish.
                var cart = manager.PlayerCart!;
                foreach (var piece in GameObject.FindObjectsOfType<Load>().Take(manager.CountSavedOnStart - needed + 1))
                {
                    piece.Transform.Position = cart.Transform.TransformPoint(new Vector3(0f, 1.5f, cart.tankFrontZ + 0.4f));
                }

                EventManager.EmitEvent(GameEventType.PLAYER_FINISHED, E.NOTHING);
                Assert.Equal(needed - 1, manager.DeliveredAtFinish);

                // Pieces lost after the finish decided nothing: neither the figure nor the cause is theirs.
                EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
                EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
                Assert.True(run.StepUntil(Lost, 60 * 4), "the defeat at the finish never opened the lose card");
                break;
        }

        Assert.True(Lost(), "the level was never lost");
        run.Step();
        var lose = StartupRun.LivePanel(PanelId.GameplayLose);
        var card = StartupRun.TextAt(lose, "Card/Cargo");
        var delivered = manager.DeliveredAtFinish >= 0 ? manager.DeliveredAtFinish : manager.CountSavedOnCar;
        Assert.True(delivered < needed, $"{delivered} of {needed} needed is no defeat");
        Assert.Equal(CargoGoal.Line(delivered, needed), card.Value);
        Assert.Equal(LoseSummary.Reason(cause), StartupRun.TextAt(lose, "Card/Comfort").Value);

        // Behind the card the level goes on counting; only after an early defeat does the card follow it.
        EventManager.EmitEvent(GameEventType.DESTROY_LOAD, E.NOTHING);
        run.Step();
        var after = manager.DeliveredAtFinish >= 0 ? delivered : manager.CountSavedOnCar;
        Assert.Equal(CargoGoal.Line(after, needed), card.Value);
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
