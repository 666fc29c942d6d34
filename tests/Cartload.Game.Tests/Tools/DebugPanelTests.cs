/*
 * Boots the start-up scene inside the test process, opens the debug panel through its button and
 * checks what each tool does to saved values, panels and live objects. Boot prepares the store and
 * the build flag and then starts the scene, OpenDebugPanel goes there by way of the start screen,
 * and Press finds a button by its object name. The store, the saves, the log and the application
 * flags are static, so the class shares the "Host" collection and its tests depend on a reset at
 * the beginning. The last two tests need no scene and set up single components by hand.
 */
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Screens;
using Cartload.Game.Tests.Template;
using Modules.Saves;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Tools;

/// <summary>The debug panel and its tools, in the shipped start-up scene, pressed as a tester presses them.</summary>
[Collection("Host")]
public sealed class DebugPanelTests
{
    [Fact]
    public void A_release_build_offers_no_way_in_and_brings_back_no_console()
    {
        // The console switch is saved as on, so finding no console shows that a release build
        // ignores the saved value.
        using var run = Boot(dev: false, console: true);

        Assert.False(Find("Debug Button").ActiveInHierarchy);
        Assert.False(Find("Fps").ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<LogConsole>());
    }

    /// <summary>
    /// Button name, store key and expected change; the name must match the button's object under
    /// "Card".
    /// </summary>
    public static TheoryData<string, string, int> Cheats => new()
    {
        { "Level +1", Saves.LevelCompleteKey, 1 },
        { "Level -1", Saves.LevelCompleteKey, -1 },
        { "+1000 coins", Saves.SoftCurrencyKey, 1000 },
        { "+1 key", Saves.ChestKey, 1 },
        { "+3 keys", Saves.ChestKey, 3 },
        { "+1 box", Saves.BoxCollectedKey, 1 },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void Each_value_cheat_changes_its_value_through_the_holder_and_the_ledger_says_cheat(string button, string key, int delta)
    {
        using var run = Boot(dev: true);
        var panel = OpenDebugPanel(run);
        // Read after the boot, since start-up may write values of its own; only the difference is
        // checked.
        var before = PlayerStore.Current.GetInt(key);

        Press(panel, button);

        Assert.Equal(before + delta, PlayerStore.Current.GetInt(key));
        // The ledger follows only some of these keys; for those the newest entry must carry the
        // cheat reason.
        if (EconomyLedger.Followed.Contains(key))
        {
            Assert.Equal(LedgerReason.Cheat, EconomyLedger.Latest(1)[0].Reason);
        }
    }

    [Fact]
    public void Win_and_lose_open_their_panels_and_the_forced_rewarded_flag_flips_with_its_label()
    {
        using var run = Boot(dev: true);
        StartupRun.ButtonOf<StartGameButton>().Press();
        run.Step();
        // Read just before the win, so the added 1 comes from the cheat alone.
        var level = Saves.LevelComplete.Value;
        Press(OpenDebugPanel(run), "Win level");
        run.Step();
        Assert.Equal((int)PanelId.GameplayWin, run.CurrentPanel);
        Assert.Equal(level + 1, Saves.LevelComplete.Value);

        // Opening the debug panel goes through the start screen again, so losing does not start
        // from the win panel.
        Press(OpenDebugPanel(run), "Lose level");
        run.Step();
        Assert.Equal((int)PanelId.GameplayLose, run.CurrentPanel);

        var panel = OpenDebugPanel(run);
        // Fetched before the press: the button is looked up by its object name, while the changed
        // label is read from this component's text.
        var flag = panel.GetComponentInChildren<ForceRewardedAds>()!;
        Press(panel, "ForceRewarded: Off");
        Assert.Equal(1, Saves.ForceRewardedAds.Value);
        Assert.Equal("ForceRewarded: On", flag._text!.Value);
    }

    [Fact]
    public void Open_all_skins_unlocks_every_item_of_every_store_page()
    {
        using var run = Boot(dev: true);
        var items = ContentLibrary.Shipped.Skins.Store.StorePages.SelectMany(p => p.Items).ToList();
        // At least one item has to be locked beforehand, or the check at the end would pass with
        // the cheat doing nothing.
        Assert.Contains(items, i => Saves.StoreItem(i).IsLocked);

        Press(OpenDebugPanel(run), "Open all skins");

        Assert.All(items, i => Assert.False(Saves.StoreItem(i).IsLocked, i.Id));
    }

    [Fact]
    public void Delete_saves_asks_first_then_moves_the_file_aside_starts_an_empty_one_and_quits()
    {
        using var file = new SaveFile();
        Saves.SoftCurrency.Value = 777;
        // keep leaves out the reset and the memory store, which would replace the save file and
        // the 777 coins set above.
        using var run = Boot(dev: true, keep: true);
        var panel = OpenDebugPanel(run);

        Press(panel, "Delete saves");
        var confirm = panel.Transform.Find("Confirm Delete")!.GameObject;
        Assert.True(confirm.ActiveSelf);
        // The refusal comes first: the question closes and the 777 coins are still in the file.
        confirm.Transform.Find("Card/No Button")!.GameObject.GetComponent<Button>()!.Press();
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(777, SaveFile.Raw.GetInt(Saves.SoftCurrencyKey));

        Press(panel, "Delete saves");
        confirm.Transform.Find("Card/Yes Button")!.GameObject.GetComponent<Button>()!.Press();

        Assert.True(Application.QuitRequested);
        Assert.False(SaveFile.Raw.HasKey(Saves.SoftCurrencyKey));
        var folder = Path.GetDirectoryName(file.FilePath)!;
        // SQLite may keep -wal and -shm files beside a database, and the pattern matches those
        // too; the filter leaves the database itself.
        var moved = Assert.Single(Directory.GetFiles(folder, "saves.db.deleted-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        using var old = new SqliteKeyValueStore(moved);
        // The old balance can be read from the file set aside, so the save was moved and not
        // wiped.
        Assert.Equal(777, old.GetInt(Saves.SoftCurrencyKey));
    }

    [Fact]
    public void The_log_console_switch_is_kept_and_a_development_start_brings_the_console_back()
    {
        // The first run is disposed before the second boot, as both use the same static state.
        using (var run = Boot(dev: true))
        {
            Press(OpenDebugPanel(run), "Log console");
            run.Step();
            var console = Assert.Single(GameObject.FindObjectsOfType<LogConsole>());
            Log.Warning("a line for the console");
            run.Step();
            Assert.Contains("W a line for the console", console._text!.Value, StringComparison.Ordinal);
            Assert.Equal(1, Saves.DebugConsole.Value);
        }

        // This boot starts on a fresh memory store, so the switch comes from the console argument
        // and not from the run above.
        using (var again = Boot(dev: true, console: true))
        {
            Assert.Single(GameObject.FindObjectsOfType<LogConsole>());
            Press(OpenDebugPanel(again), "Log console");
            again.Step();
            Assert.Empty(GameObject.FindObjectsOfType<LogConsole>());
            Assert.Equal(0, Saves.DebugConsole.Value);
        }
    }

    [Fact]
    public void A_crash_button_of_the_diagnostics_crashes_outside_every_callback()
    {
        using var run = Boot(dev: true);
        Press(OpenDebugPanel(run), "Diagnostics");
        run.Step();
        Assert.Equal((int)PanelId.ExceptionPanel, run.CurrentPanel);
        Assert.Empty(GameObject.FindObjectsOfType<FpsCounter>());

        Press(StartupRun.LivePanel(PanelId.ExceptionPanel), "Crash: abort");
        // The press itself returns normally and the exception comes out of the next step, which
        // shows that it is not thrown inside the button's callback.
        var crash = Assert.Throws<CrashTestException>(() => run.Step());
        Assert.Equal("abort", crash.Kind);
    }

    [Fact]
    public void At_a_steady_60_frames_a_second_the_overlay_shows_60_60()
    {
        Host.Reset();
        var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        var text = new GameObject("Counter").AddComponent<Text>();
        text.GameObject.AddComponent<FpsCounter>(f => f.counter = text);

        // 200 frames of 1/60 second are about 3.3 simulated seconds.
        host.StepFrames(200);

        Assert.Equal("60(60)", text.Value);
    }

    [Fact]
    public void Objects_shown_from_a_level_on_appear_once_that_level_is_completed()
    {
        Host.Reset();
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        var holder = new GameObject("Holder");
        // The holder is off while the component gets its list, so the first comparison with the
        // level happens when it is switched on below.
        holder.SetActive(false);
        holder.AddComponent<EnableObjectsByLevelValue>(e => e._objects = [shown]);

        holder.SetActive(true);
        Assert.False(shown.ActiveSelf);

        // The level changes while the holder is off; switching it on again has to read the new
        // value.
        holder.SetActive(false);
        Saves.LevelComplete.Value = 1;
        holder.SetActive(true);
        Assert.True(shown.ActiveSelf);
    }

    /// <summary>
    /// Starts the scene on a fresh memory store, or on the current one when keep is true. Build
    /// flag and console switch are set before StartupRun is made, because start-up acts on them.
    /// StartupRun is told to keep the store, or the values prepared here would be lost. The caller
    /// disposes the result.
    /// </summary>
    private static StartupRun Boot(bool dev, bool console = false, bool keep = false)
    {
        if (!keep)
        {
            Host.Reset();
            PlayerStore.Use(new MemoryKeyValueStore());
        }

        Log.WriteToStandardError = false;
        Application.IsDevelopmentBuild = dev;
        if (console)
        {
            Saves.DebugConsole.Value = 1;
        }

        var run = new StartupRun(keepStore: true);
        run.AcceptAndReachStart();
        return run;
    }

    /// <summary>
    /// Returns to the start screen first, since the button lives on that panel. The step after each
    /// action lets the panel change take effect, and the check stops a test that would go on with
    /// the wrong panel.
    /// </summary>
    private static GameObject OpenDebugPanel(StartupRun run)
    {
        UI.Instance!.Open(PanelId.GameStart);
        run.Step();
        Find("Debug Button").GetComponent<Button>()!.Press();
        run.Step();
        Assert.Equal((int)PanelId.DebugPanel, run.CurrentPanel);
        return StartupRun.LivePanel(PanelId.DebugPanel);
    }

    /// <summary>
    /// Presses the component directly, without a pointer; a name that is not under "Card" fails the
    /// test with a null reference.
    /// </summary>
    private static void Press(GameObject panel, string button) =>
        panel.Transform.Find("Card/" + button)!.GameObject.GetComponent<Button>()!.Press();

    // Found through their live parents: a switched-off object is not found by a search of live objects.
    private static GameObject Find(string name) => name == "Fps"
        ? GameObject.FindObjectsOfType<Canvas>().First(c => c.GameObject.Name == "Development Overlay").Transform.Find(name)!.GameObject
        : StartupRun.LivePanel(PanelId.GameStart).Transform.Find(name)!.GameObject;
}
