/*
 * Drives the game through a WindowSession and reads the outcome from the game's own statics, such
 * as UI.Instance, UiFocus and AccessSettings. Input goes in as window key presses or clicks, then
 * the test waits a fixed time or until a panel id appears, because screens change over several
 * frames. Edge turns a focused control into a point for Shot, which is given that point with a
 * colour for the ring. TabTo moves the focus, so it must finish before Enter is pressed or the
 * ring is looked at.
 */
using CartGame;
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The shipped game in a real 540 x 960 window, played with the keyboard alone through the window's
/// own key input: from the consent to a won level, the store and back. The focus ring is checked
/// where it is drawn.
/// </summary>
[Collection("Host")]
public sealed class KeyboardWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each walk gets its own window
    /// session, and Dispose ends it even when an assertion throws.
    /// </summary>
    private readonly WindowSession _window = new();

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void Keys_alone_walk_from_the_consent_to_a_won_level_the_store_and_back()
    {
        // A fixed seed makes the walk draw the same random numbers on each run.
        GameRandom.Seed(19);
        _window.Seconds(0.3f);
        // The first Enter only brings the focus to the accept button; the second one, after the
        // ring is checked, presses it.
        _window.Press("enter");
        var accept = StartupRun.ButtonOf<AcceptPrivacyPolicyButton>();
        Assert.Same(accept, UiFocus.Focused);
        _window.Shot("keys-consent", (Edge(accept), ScreenStyle.Ink));
        _window.Press("enter");

        // The panel id can already be GameStart while the loading curtain still covers it, so the
        // wait needs both conditions before the ring can be seen.
        var curtain = GameObject.FindObjectOfType<LoadingProgress>()!.Transform.Find("Loading Screen")!.GameObject;
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart && !curtain.ActiveSelf);
        _window.Seconds(0.3f);
        var play = StartupRun.ButtonOf<StartGameButton>();
        Assert.Same(play, UiFocus.Focused);
        _window.Shot("keys-start", (Edge(play), ScreenStyle.Ink));
        _window.Press("enter");
        Assert.Equal((int)PanelId.Gameplay, UI.Instance!.CurrentPanelId);

        _window.Hold("up", 4000);
        // Leaving Gameplay could also mean a loss, so the wait accepts either ending and the
        // assertion after it insists on the win.
        _window.Until(() => UI.Instance!.CurrentPanelId != (int)PanelId.Gameplay);
        Assert.Equal((int)PanelId.GameplayWin, UI.Instance!.CurrentPanelId);
        // Waiting half a second past NoThanksDelay lets late controls appear before Tab starts
        // walking the card.
        _window.Seconds(Constants.NoThanksDelay + 0.5f);

        var next = StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!;
        TabTo(next);
        _window.Shot("keys-win", (Edge(next), ScreenStyle.Ink));
        _window.Press("enter");
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GiftProgress);
        _window.Seconds(1.5f);
        TabTo(StartupRun.ButtonOf<GiftContinueButton>());
        _window.Press("enter");
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        _window.Seconds(0.5f);

        var storeButton = StartupRun.ButtonOf<StoreOpener>();
        TabTo(storeButton);
        _window.Press("enter");
        var store = GameObject.FindObjectOfType<CloseStoreButton>()!._store!;
        Assert.True(store.ActiveInHierarchy, "Enter opened the store");
        _window.Seconds(0.4f);
        // Any control under the store's root will do; with no focus the pattern fails, so the shot
        // below has a control to measure.
        Assert.True(UiFocus.Focused is { } inStore && inStore.Transform.IsChildOf(store.Transform), "the focus moved into the store");
        _window.Shot("keys-store", (Edge(UiFocus.Focused!), ScreenStyle.Ink));

        _window.PressEscape();
        Assert.False(store.ActiveInHierarchy, "Escape closed the store");
        _window.Seconds(0.3f);
        Assert.Equal((int)PanelId.GameStart, UI.Instance!.CurrentPanelId);
        // One won level must be counted exactly once, even after the gift and the store. Problems
        // is read last so that it covers the whole walk.
        Assert.Equal(1, Modules.Saves.Saves.LevelComplete.Value);
        Assert.True(_window.Problems.Count == 0, string.Join("\n", _window.Problems));
    }

    [WindowFact]
    public void The_comfort_settings_and_the_controls_say_their_values_in_words()
    {
        _window.Seconds(0.3f);
        _window.Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        _window.Seconds(1f);
        _window.Click(StartupRun.ButtonOf<SettingsButton>());
        _window.Seconds(0.4f);
        _window.Click(StartupRun.ButtonOf<OpenAccessSettings>());
        _window.Seconds(0.5f);

        var lines = GameObject.FindObjectsOfType<AccessStepper>();
        // Single throws unless exactly one line carries the option, so a missing or doubled row
        // fails here.
        var music = lines.Single(l => l._option == AccessOption.MusicVolume);
        _window.Click(music.Transform.Find("Less Button")!.GetComponent<Button>()!);
        _window.Click(lines.Single(l => l._option == AccessOption.ReduceMotion).Transform.Find("More Button")!.GetComponent<Button>()!);
        // One press of Less must leave 90 both in the label and in the stored setting; comparing
        // them as a pair shows both when either is off.
        Assert.Equal(("90 %", 90), (music._value!.Value, AccessSettings.Current(AccessOption.MusicVolume)));
        Assert.Equal("ON", lines.Single(l => l._option == AccessOption.ReduceMotion)._value!.Value);
        var controlsButton = StartupRun.ButtonOf<OpenControlsScreen>();
        _window.Shot("more-settings", (WindowSession.Face(controlsButton), ScreenStyle.Gold));

        _window.Click(controlsButton);
        _window.Seconds(0.5f);
        // This screen was reached by clicks, so an arrow key is pressed to get a focused control
        // whose ring can be checked.
        _window.Press("down");
        var focused = UiFocus.Focused;
        Assert.NotNull(focused);
        _window.Shot("controls", (Edge(focused!), ScreenStyle.Ink));
        Assert.Equal("W, Up", GameObject.FindObjectsOfType<ControlsRow>().Single(r => r._action == InputAction.ThrottleUp)._keys!.Value);
        Assert.True(_window.Problems.Count == 0, string.Join("\n", _window.Problems));
    }

    /// <summary>A point on the ring's dark outer frame, just outside the button's left edge.</summary>
    private static (float X, float Y) Edge(Selectable s)
    {
        // A control at X 100, Y 200 with height 80 gives (94, 240): six units left of it, halfway
        // down.
        var r = s.GetComponent<RectTransform>()!.GetScreenRect();
        return (r.X - 6f, r.Y + (r.Height / 2f));
    }

    private void TabTo(Button target)
    {
        // The focus is tested before each press, so a target already focused costs no Tab. Twenty
        // presses bound the loop when the target can't be reached, and the assertion then names
        // where the focus stopped.
        for (var i = 0; i < 20 && UiFocus.Focused != target; i++)
        {
            _window.Press("tab");
        }

        Assert.True(UiFocus.Focused == target, $"Tab never reached {target.GameObject.Name} (at {UiFocus.Focused?.GameObject.Name ?? "nothing"})");
    }
}
