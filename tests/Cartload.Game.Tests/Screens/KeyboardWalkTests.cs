using CartGame;
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The shipped screens headless, walked with keys or gamepad buttons alone: a focus the arrows move, a confirm that presses, back that goes back.</summary>
[Collection("Host")]
public sealed class KeyboardWalkTests
{
    [Fact]
    public void Keys_alone_take_a_new_player_from_the_consent_through_a_won_level_to_the_store_and_back()
    {
        using var run = new StartupRun();
        GameRandom.Seed(19);
        run.Step(10);
        Confirm(run);
        Assert.IsType<AcceptPrivacyPolicyButton>(FocusedBehaviour<AcceptPrivacyPolicyButton>());
        Confirm(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart, 1200), "the consent was accepted with Enter");
        run.Step(30);

        // A player on the keys finds the new screen's main button focused and ringed; Enter presses it.
        Assert.NotNull(FocusedBehaviour<StartGameButton>());
        Assert.True(GameObject.FindObjectOfType<KeyboardFocus>()!.IsShowing, "the focus ring shows");
        Confirm(run);
        Assert.Equal((int)PanelId.Gameplay, run.CurrentPanel);

        // While driving the arrows are the lever's: the focus rests and no button is pressed.
        Input.Next.SetKey(Key.Up, true);
        for (var i = 0; i < 3000 && run.CurrentPanel == (int)PanelId.Gameplay; i++)
        {
            run.Step();
        }

        Input.Next.SetKey(Key.Up, false);
        Assert.Equal((int)PanelId.GameplayWin, run.CurrentPanel);
        run.StepSeconds(Constants.NoThanksDelay + 0.5f);

        TabTo(run, StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!);
        Confirm(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GiftProgress, 300), "the win card's continue went on to the gift");
        run.StepSeconds(1.5f);
        TabTo(run, StartupRun.ButtonOf<GiftContinueButton>());
        Confirm(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart, 1200), "the gift's continue led back to a fresh start panel");
        run.Step(30);
        Assert.Equal(1, Modules.Saves.Saves.LevelComplete.Value);

        TabTo(run, StartupRun.ButtonOf<StoreOpener>());
        Confirm(run);
        var store = GameObject.FindObjectOfType<CloseStoreButton>()!._store!;
        Assert.True(store.ActiveInHierarchy, "Enter opened the store");
        run.Step(20);
        Assert.NotNull(UiFocus.Focused);
        Assert.True(IsInside(UiFocus.Focused!, store), "the focus moved into the store, over the start panel");

        run.PressEscape();
        Assert.False(store.ActiveInHierarchy, "Escape closed the store");
        run.Step(5);
        Assert.NotNull(FocusedBehaviour<StoreOpener>() ?? (object?)FocusedBehaviour<StartGameButton>());
    }

    [Fact]
    public void A_gamepad_alone_opens_the_settings_changes_a_value_and_backs_out()
    {
        using var run = new StartupRun();
        run.Step(10);
        Pad(run, PadButton.South);
        Pad(run, PadButton.South);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart, 1200), "the consent was accepted with the south button");
        run.Step(30);

        var gear = StartupRun.ButtonOf<SettingsButton>();
        for (var i = 0; i < 8 && UiFocus.Focused != gear; i++)
        {
            Pad(run, i % 2 == 0 ? PadButton.DpadUp : PadButton.DpadLeft);
        }

        Assert.Same(gear, UiFocus.Focused);
        Pad(run, PadButton.South);
        run.StepSeconds(0.4f);
        var more = StartupRun.ButtonOf<OpenAccessSettings>();
        for (var i = 0; i < 12 && UiFocus.Focused != more; i++)
        {
            Pad(run, PadButton.DpadDown);
        }

        Assert.Same(more, UiFocus.Focused);
        Pad(run, PadButton.South);
        run.StepSeconds(0.4f);
        Assert.Equal(AccessScreen.PanelNumber, run.CurrentPanel);

        // The focus starts on the screen's main button; up to the top line's "-", and left finds nothing further.
        for (var i = 0; i < 8; i++)
        {
            Pad(run, PadButton.DpadUp);
        }

        Pad(run, PadButton.DpadLeft);
        Assert.Equal("Less Button", UiFocus.Focused!.GameObject.Name);
        Assert.Equal("MUSIC Row", UiFocus.Focused.Transform.Parent!.GameObject.Name);
        Pad(run, PadButton.South);
        Assert.Equal(90, AccessSettings.Current(AccessOption.MusicVolume));

        Pad(run, PadButton.East);
        run.StepSeconds(0.3f);
        Assert.Equal((int)PanelId.GameStart, run.CurrentPanel);
    }

    [Fact]
    public void Keys_alone_work_the_pause_the_lose_card_the_surprise_box_and_the_chest_room()
    {
        using var run = new StartupRun();
        GameRandom.Seed(19);
        run.AcceptAndReachStart();
        run.Step(30);
        Confirm(run);
        Confirm(run);
        Assert.Equal((int)PanelId.Gameplay, run.CurrentPanel);
        run.Step(30);

        // Escape pauses; the pause card's resume takes the focus and Enter resumes.
        run.PressEscape();
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        run.Step(2);
        Assert.Equal("Resume Button", UiFocus.Focused?.GameObject.Name);
        Confirm(run);
        Assert.False(pause.IsPaused, "Enter on the ringed resume button resumed");

        // A loss with a box owed and three keys: the lose card, then the box, then the chest room.
        Modules.Saves.Saves.BoxCollected.Value = 1;
        Modules.Saves.Saves.ChestKeys.Value = 3;
        GameEvents.Instance!.OnPlayerLost!.Invoke();
        run.StepSeconds(Constants.NoThanksDelay + 0.5f);
        Assert.Equal((int)PanelId.GameplayLose, run.CurrentPanel);
        TabTo(run, StartupRun.LivePanel(PanelId.GameplayLose).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!);
        Confirm(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.SurpriseBox, 300), "the lose card's continue led to the surprise box");
        run.StepSeconds(1f);
        TabTo(run, StartupRun.LivePanel(PanelId.SurpriseBox).Transform.Find("Card/Open Button")!.GetComponent<Button>()!);
        Confirm(run);
        run.StepSeconds(4f);
        var leave = StartupRun.LivePanel(PanelId.SurpriseBox).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!;
        TabTo(run, leave);
        Confirm(run);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.ChestsScreen, 600), "the box's continue led to the chest room");
        run.StepSeconds(1f);

        var room = StartupRun.LivePanel(PanelId.ChestsScreen).GetComponent<Chest.ChestController>()!;
        var chest = UiFocus.Reachable().First(s => s.GetComponent<Chest.IChestItem>() is not null);
        Assert.True(chest.GetComponent<Chest.IChestItem>()!.IsLocked);
        TabTo(run, (Button)chest);

        // Escape has no way out while keys are left to spend.
        run.PressEscape();
        run.Step(5);
        Assert.Equal((int)PanelId.ChestsScreen, run.CurrentPanel);

        // Enter alone empties the room: each press opens the ringed chest and the ring goes on to a
        // closed one; with the keys spent it rings the offer, and at the end the way out.
        var log = new List<string>();
        for (var presses = 0; presses < 30 && run.CurrentPanel == (int)PanelId.ChestsScreen; presses++)
        {
            var ringed = UiFocus.Focused;
            var opened = room.ChestItems.Count(c => !c.IsLocked);
            log.Add($"{ringed?.GameObject.Name ?? "nothing"} with {opened} open");
            Confirm(run);
            run.StepSeconds(0.3f);
            if (run.CurrentPanel != (int)PanelId.ChestsScreen)
            {
                Assert.True(ringed?.GetComponent<ChestScreenNextButton>() is not null, "left the room by next: " + string.Join(", ", log));
                break;
            }

            var offer = ringed?.GetComponent<Chest.AddKeysButton>() is not null;
            Assert.True(room.ChestItems.Count(c => !c.IsLocked) == opened + (offer ? 0 : 1), "each Enter opened a chest or took the offer: " + string.Join(", ", log));
            Assert.True(UiFocus.Focused?.GetComponent<Chest.IChestItem>() is not { IsLocked: false }, "the ring left the opened chest: " + string.Join(", ", log));
        }

        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart, 1200), "Enter alone led out of the room to a fresh start: " + string.Join(", ", log));
        Assert.Equal(9 + 2 + 1, log.Count);
    }

    [Fact]
    public void In_the_chest_room_back_leaves_only_by_the_way_out_the_room_shows()
    {
        using var run = new StartupRun();
        GameRandom.Seed(19);
        run.AcceptAndReachStart();
        run.Step(30);
        UI.Instance!.Open(PanelId.ChestsScreen);
        run.StepSeconds(1f);
        var room = StartupRun.LivePanel(PanelId.ChestsScreen).GetComponent<Chest.ChestController>()!;

        // The gamepad's back button is the same action as Escape.
        Pad(run, PadButton.East);
        run.Step(5);
        Assert.Equal((int)PanelId.ChestsScreen, run.CurrentPanel);

        foreach (var chest in room.ChestItems.Take(3).ToList())
        {
            ((Component)chest).GetComponent<Button>()!.Press();
        }

        // Out of keys with chests left: the offer is no way out, and "No, thanks" shows only later.
        run.Step(2);
        Pad(run, PadButton.East);
        run.Step(5);
        Assert.Equal((int)PanelId.ChestsScreen, run.CurrentPanel);
        run.StepSeconds(Constants.NoThanksDelay + 0.3f);
        Assert.True(room._noThankYouButton!.GameObject.ActiveInHierarchy, "No, thanks showed");
        Pad(run, PadButton.East);
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.GameStart, 1200), "back took No, thanks, out of the room");
    }

    [Fact]
    public void Only_what_a_click_could_reach_takes_the_focus()
    {
        using var run = new StartupRun();
        run.Step(10);
        var reachable = UiFocus.Reachable();

        // The consent window covers the start screen: its two choices (and the policy link) are all there is.
        Assert.All(reachable, s => Assert.True(IsInside(s, GameObject.FindObjectOfType<AcceptPrivacyPolicyButton>()!.Transform.Parent!.Parent!.GameObject), s.GameObject.Name));
        Assert.Contains(reachable, s => s.GetComponent<AcceptPrivacyPolicyButton>() is not null);
    }

    [Fact]
    public void Looking_for_a_focus_on_a_screen_with_nothing_to_focus_costs_no_garbage()
    {
        using var run = new StartupRun();
        run.Step(10);

        // A keys player on a screen whose buttons are all out of reach (a fade, a delayed "No, thanks")
        // asks for the main button every frame.
        var buttons = GameObject.FindObjectsOfType<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            b.Interactable = false;
        }

        UiFocus.Set(null);
        Assert.Null(UiFocus.EnsureFocus());
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            UiFocus.EnsureFocus();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The same scan still finds the one that comes back within reach.
        var accept = StartupRun.ButtonOf<AcceptPrivacyPolicyButton>();
        accept.Interactable = true;
        Assert.Same(accept, UiFocus.EnsureFocus());
        Assert.Equal([accept], UiFocus.Reachable());
    }

    private static T? FocusedBehaviour<T>() where T : Component => UiFocus.Focused?.GetComponent<T>();

    private static bool IsInside(Selectable s, GameObject root)
    {
        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }

    private static void Confirm(StartupRun run) => Key_(run, Key.Enter);

    private static void Key_(StartupRun run, Key key)
    {
        Input.Next.SetKey(key, true);
        run.Step();
        Input.Next.SetKey(key, false);
        run.Step();
    }

    private static void Pad(StartupRun run, PadButton button)
    {
        Input.Next.SetPad(button, true);
        run.Step();
        Input.Next.SetPad(button, false);
        run.Step();
    }

    /// <summary>Tab through the screen, as a player does, until <paramref name="target"/> has the focus.</summary>
    private static void TabTo(StartupRun run, Button target)
    {
        for (var i = 0; i < 20 && UiFocus.Focused != target; i++)
        {
            Key_(run, Key.Tab);
        }

        Assert.True(UiFocus.Focused == target, $"Tab never reached {target.GameObject.Name} (at {UiFocus.Focused?.GameObject.Name ?? "nothing"})");
    }
}
