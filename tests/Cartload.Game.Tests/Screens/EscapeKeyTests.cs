/*
 * Runs the game through StartupRun and checks what Escape does in each place: it pauses or resumes
 * a level, folds the settings menu, or goes back from the rate-us overlay. Each test owns a run,
 * brings it to the start panel, and then presses buttons found by type or path, or raises an event
 * directly. The checks read the current panel, the pause menu and Time.TimeScale, which is static,
 * so a level left while paused must set it back to 1.
 */
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Modules.RateUs;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>Escape on the shipped screens: back from an overlay, fold the settings menu, pause and resume a level.</summary>
[Collection("Host")]
public sealed class EscapeKeyTests
{
    [Fact]
    public void Escape_pauses_and_resumes_a_level_and_leaving_the_level_never_leaves_time_stopped()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;

        run.PressEscape();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause._overlay!.ActiveSelf);

        run.PressEscape();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause._overlay.ActiveSelf);

        // Restart from the pause card: the play panel goes away, and time with it must come back.
        run.PressEscape();
        // Pressed while the game is paused, so the restart has to get through with the time scale
        // still at 0.
        StartupRun.ButtonOf<RestartButton>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart), "restart did not reach the start panel");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Once_the_cart_reaches_the_finish_neither_Escape_nor_the_pause_button_stops_the_delivery()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        run.Step();
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;

        // Raises the finish event without driving the cart there. Both ways into a pause are then
        // tried, the key and the menu's own Pause method, and both must leave time running.
        CartGame.EventManager.EmitEvent(CartGame.GameEventType.PLAYER_FINISHED, CartGame.E.NOTHING);
        run.PressEscape();
        pause.Pause();

        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause._overlay!.ActiveSelf);
        // Leaving the gameplay panel shows that the delivery went on to its result after both
        // attempts.
        Assert.True(run.StepUntil(() => run.CurrentPanel != (int)PanelId.Gameplay), "the result card came after the delivery");
    }

    [Fact]
    public void Escape_folds_the_settings_menu_then_goes_back_from_the_rate_us_overlay_and_does_nothing_on_the_start_panel()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        var settings = StartupRun.ButtonOf<SettingsButton>();
        var animator = settings.GameObject.GetComponent<SettingsButton>()!._animator!;

        settings.Press();
        // Gives the animator time to settle in its open state; without that, the check after
        // Escape could pass on a menu that had not opened yet.
        run.Step(30);
        Assert.Equal(GameStartScreen.Open, animator.CurrentState);
        run.PressEscape();
        Assert.NotEqual(GameStartScreen.Open, animator.CurrentState);

        settings.Press();
        run.Step(30);
        StartupRun.ButtonOf<OpenPanelById>().Press();
        Assert.Equal((int)PanelId.RateUs, run.CurrentPanel);
        run.Step();
        Assert.True(GameObject.FindObjectOfType<RateUsComponent>()!._window!.ActiveSelf);

        // Going back must remove the overlay and open no address. The rate button also ends on the
        // start panel, so the empty address list is what tells the two apart.
        run.PressEscape();
        Assert.Equal((int)PanelId.GameStart, run.CurrentPanel);
        Assert.Empty(GameObject.FindObjectsOfType<RateUsComponent>());
        Assert.Empty(run.Opener.Addresses);

        // With the menu folded there is nothing to go back to.
        Assert.False(GameObject.FindObjectOfType<EscapeKey>()!.Press());
        Assert.Equal((int)PanelId.GameStart, run.CurrentPanel);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_and_returns_to_the_start_panel()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        // Opens the panel straight through the UI, so this test does not depend on the settings
        // menu.
        UI.Instance!.Open(PanelId.RateUs);
        run.Step();

        var rate = GameObject.FindObjectOfType<RateUsComponent>()!;
        rate.GameObject.Transform.Find("Window/Card/Rate Button")!.GameObject.GetComponent<Cartload.Engine.Ui.Button>()!.Press();

        // Compares the whole list, so opening the page twice would fail as well.
        Assert.Equal([RateUsScreen.StorePageUrl], run.Opener.Addresses);
        Assert.Equal((int)PanelId.GameStart, run.CurrentPanel);
    }
}
