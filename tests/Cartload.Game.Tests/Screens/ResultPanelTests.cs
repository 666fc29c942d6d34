/*
 * Checks what the win, lose, gift and surprise box panels show and what they write to the saves,
 * without driving a level. Each test opens its own StartupRun, accepts the policy to reach the
 * start panel, presses start and raises OnGameWin or OnPlayerLost by hand, so the outcome doesn't
 * depend on the cart. Texts and active flags are then read from the live panel and compared with
 * Saves. Saves and GameEvents are reached through static members, and the shared "Host" collection
 * keeps xUnit from running these tests in parallel with others in it.
 */
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The win and lose panels as built for the game, driven through the hub as a level would.</summary>
[Collection("Host")]
public sealed class ResultPanelTests
{
    /// <summary>
    /// Two rounds in one run: the first takes the bonus, the second leaves it, so the second also
    /// proves that a bonus already taken is offered afresh.
    /// </summary>
    [Fact]
    public void The_win_panel_offers_the_bonus_first_the_decline_after_the_delay_and_offers_it_again_on_the_next_win()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();

        for (var level = 1; level <= 2; level++)
        {
            StartupRun.ButtonOf<StartGameButton>().Press();
            // Set before the win is raised, because the win pays this amount out. With 70 the
            // balance rises by 70 at once, while the bonus button advertises three times that,
            // 210.
            Saves.RewardFinish.Value = 70;
            var coinsBefore = Saves.SoftCurrency.Value;
            GameEvents.Instance!.OnGameWin!.Invoke();
            run.Step();

            var win = StartupRun.LivePanel(PanelId.GameplayWin);
            var bonus = win.Transform.Find("Card/Rewarded Coins Button")!.GameObject;
            var next = win.Transform.Find("Card/Continue Button")!.GameObject;
            Assert.Equal("70", StartupRun.TextAt(win, "Card/Coin Line/Amount").Value);
            Assert.Equal("210", StartupRun.TextAt(bonus, "Face/Amount").Value);
            Assert.Equal(coinsBefore + 70, Saves.SoftCurrency.Value);
            Assert.True(bonus.ActiveSelf, $"no bonus offered on win {level}");
            Assert.False(next.ActiveSelf);

            // The extra tenth of a second carries the run past the delay, so the check doesn't
            // fall right on the moment the button appears.
            run.StepSeconds(Constants.NoThanksDelay + 0.1f);
            Assert.True(next.ActiveSelf);
            Assert.True(next.Transform.Find("Face/No Thanks")!.GameObject.ActiveSelf);

            if (level == 1)
            {
                StartupRun.ButtonOf<AddRewardedCoinsButton>().Press();
                // The total for the level is 210, not 70 + 210: the 70 was paid with the win, so
                // the press adds only the missing 140.
                Assert.Equal(coinsBefore + 210, Saves.SoftCurrency.Value);
                Assert.False(bonus.ActiveSelf);
                // The same button carries two faces: "No Thanks" while the bonus is open,
                // "Continue" once it has been taken.
                Assert.True(next.Transform.Find("Face/Continue")!.GameObject.ActiveSelf);
            }

            ContinueThroughGift(run);
            Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart), "no reload after the win");
            Assert.Equal(level, Saves.LevelComplete.Value);
        }
    }

    [Fact]
    public void The_lose_panel_pays_the_consolation_and_its_buttons_restart_skip_or_continue()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();

        Lose(run);
        var lose = StartupRun.LivePanel(PanelId.GameplayLose);
        Assert.Equal(ResultScreens.LoseCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), StartupRun.TextAt(lose, "Card/Coin Line/Amount").Value);
        // Compared with the bare amount, not with a balance noted earlier, so this relies on the
        // run starting with no coins.
        Assert.Equal(ResultScreens.LoseCoins, Saves.SoftCurrency.Value);

        StartupRun.ButtonOf<RestartButton>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart), "restart did not reach the start panel");
        Assert.Equal(0, Saves.LevelComplete.Value);

        Lose(run);
        StartupRun.ButtonOf<SkipLevelButton>().Press();
        // No step lies between the press and these two checks: the skip must open the win panel
        // and count the level within the press itself, before any reload.
        Assert.Equal((int)PanelId.GameplayWin, run.CurrentPanel);
        Assert.Equal(1, Saves.LevelComplete.Value);
        run.StepSeconds(Constants.NoThanksDelay + 0.1f);
        ContinueThroughGift(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart), "no reload after the skip");

        Lose(run);
        StartupRun.ButtonOf<GameplayLosePanel>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart), "continue did not reload");
        // Still 1 from the skip before: going on after a loss reloads without counting a level.
        Assert.Equal(1, Saves.LevelComplete.Value);
    }

    [Fact]
    public void After_a_skip_the_card_says_so_and_shows_no_stars_and_no_cargo_and_the_next_win_reads_as_a_win_again()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();

        Lose(run);
        StartupRun.ButtonOf<SkipLevelButton>().Press();
        run.Step();
        var win = StartupRun.LivePanel(PanelId.GameplayWin);
        var stars = win.Transform.Find("Card/Stars")!.GameObject;
        var prize = win.Transform.Find("Card/Skin Prize")!.GameObject;
        var cargo = win.Transform.Find("Card/Cargo Saved")!.GameObject;
        Assert.Equal("LEVEL SKIPPED", StartupRun.TextAt(win, "Ribbon/Face/Title").Value);
        Assert.False(stars.ActiveSelf, "stars after a skip");
        Assert.False(cargo.ActiveSelf, "a cargo figure after a skip");

        run.StepSeconds(Constants.NoThanksDelay + 0.1f);
        ContinueThroughGift(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart), "no reload after the skip");

        StartupRun.ButtonOf<StartGameButton>().Press();
        Saves.RewardFinish.Value = 70;
        GameEvents.Instance!.OnGameWin!.Invoke();
        run.Step();
        // The panel and its children were looked up before the reload and are read again here, so
        // this holds only while the same panel objects live on across it.
        Assert.Equal("LEVEL COMPLETE", StartupRun.TextAt(win, "Ribbon/Face/Title").Value);
        Assert.True(cargo.ActiveSelf, "no cargo line after a win");
        // Exclusive or: exactly one of the two may show, so both together fail just as neither
        // does.
        Assert.True(stars.ActiveSelf ^ prize.ActiveSelf, "a win shows its stars or, in their place, a skin");
    }

    [Fact]
    public void The_first_wins_skin_prize_is_named_under_its_caption()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        Saves.RewardFinish.Value = 60;
        GameEvents.Instance!.OnGameWin!.Invoke();
        run.Step();

        var win = StartupRun.LivePanel(PanelId.GameplayWin);
        Assert.True(win.Transform.Find("Card/Skin Prize")!.GameObject.ActiveSelf, "the first win brought no skin");
        // The granted skin is found through the selected store item, since the win also puts the
        // new skin on. Single throws if no skin, or more than one, has that id.
        var granted = Cartload.Content.Templates.ContentLibrary.Shipped.Skins.All.Settings.Single(s => s.Id == Saves.SelectedStoreItem.Value);
        // Without this check a win that granted nothing could pass, by naming the skin that was
        // already selected.
        Assert.NotEqual(Cartload.Content.Templates.SkinSet.Classic, granted.Id);
        Assert.Equal(granted.Title, StartupRun.TextAt(win, "Card/Skin Prize/Name").Value);
    }

    [Fact]
    public void A_skin_from_the_surprise_box_is_named_under_its_picture()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        // With this at 1, continuing after the loss leads to the surprise box; the lose panel test
        // leaves it alone and the same press ends at the start panel.
        Saves.BoxCollected.Value = 1;
        Lose(run);
        StartupRun.ButtonOf<GameplayLosePanel>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.SurpriseBox), "no surprise box after the loss");

        var box = StartupRun.LivePanel(PanelId.SurpriseBox);
        box.Transform.Find("Card/Open Button")!.GetComponent<Cartload.Engine.Ui.Button>()!.Press();
        var skin = box.Transform.Find("Card/Reward/Skin Reward")!.GameObject;
        Assert.True(run.StepUntil(() => skin.ActiveInHierarchy), "the first box gave no skin");
        run.Step();

        var granted = Cartload.Content.Templates.ContentLibrary.Shipped.Skins.All.Settings.Single(s => s.Id == Saves.SelectedStoreItem.Value);
        Assert.Equal(granted.Title, StartupRun.TextAt(box, "Card/Reward/Skin Reward/Name").Value);
    }

    [Fact]
    public void The_bonus_press_shows_the_new_total_on_the_card_and_its_coins_fly_to_the_counter()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        Saves.RewardFinish.Value = 60;
        GameEvents.Instance!.OnGameWin!.Invoke();
        run.StepSeconds(2.5f);

        var win = StartupRun.LivePanel(PanelId.GameplayWin);
        var flights = win.GetComponentsInChildren<Cartload.Engine.Effects.ParticleSystem>(includeInactive: true);
        // No particles may be alive before the press, inactive systems included, so those counted
        // afterwards can only come from the bonus.
        Assert.All(flights, f => Assert.Equal(0, f.ParticleCount));
        StartupRun.ButtonOf<AddRewardedCoinsButton>().Press();
        run.Step(10);

        Assert.Equal("180", StartupRun.TextAt(win, "Card/Coin Line/Amount").Value);
        Assert.Equal(Saves.SoftCurrency.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), StartupRun.TextAt(win, "Coins/Amount").Value);
        Assert.Contains(flights, f => f.ParticleCount > 0);
    }

    /// <summary>The win panel's continue leads to the gift panel, whose continue hands back to the hub.</summary>
    internal static void ContinueThroughGift(StartupRun run)
    {
        // The callers in this class first step past NoThanksDelay, so the button is already
        // showing when it is pressed.
        StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Card/Continue Button")!.GetComponent<Cartload.Engine.Ui.Button>()!.Press();
        Assert.Equal((int)PanelId.GiftProgress, run.CurrentPanel);
        // The gift panel opens within the press, but its buttons come up later, so the run is
        // stepped until they are active.
        Assert.True(run.StepUntil(() => StartupRun.LivePanel(PanelId.GiftProgress).Transform.Find("Card/Continue Buttons")!.GameObject.ActiveSelf), "the gift offered no way on");
        StartupRun.ButtonOf<GiftContinueButton>().Press();
    }

    /// <summary>
    /// Needs the start panel to be showing, and leaves the run on the lose panel, one step after
    /// the defeat.
    /// </summary>
    private static void Lose(StartupRun run)
    {
        StartupRun.ButtonOf<StartGameButton>().Press();
        GameEvents.Instance!.OnPlayerLost!.Invoke();
        run.Step();
        Assert.Equal((int)PanelId.GameplayLose, run.CurrentPanel);
    }
}
