/*
 * Builds the development UI: template panels for cheats and diagnostics, a template for the log
 * console, and a live overlay. Cheat gives each button a component of its own, while Tool points
 * several buttons at one shared target; both place them through Cell's two-column grid. The
 * console template has to exist before Panel and Overlay are called, because each stores it in a
 * component that can bring the console up. Panel also attaches a hidden confirmation window to its
 * delete cheat.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;
using Modules.Store;
using Modules.UI;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>
/// The development tools (reachable in development builds only): the debug panel with its cheats,
/// the diagnostics panel, the log console and the frame-rate overlay.
/// </summary>
internal static class DebugScreens
{
    /// <summary>
    /// Shared by the console and the overlay, and higher than FocusRing's 55, so both draw over the
    /// focus ring.
    /// </summary>
    public const int OverlaySortOrder = 70;

    /// <summary>
    /// Has to stay smaller than the spacing in Cell: columns are 456 apart and rows 150, which
    /// leaves gaps of 26 and 32.
    /// </summary>
    private static readonly Vector2 CheatSize = new(430f, 118f);

    /// <summary>The debug panel, a template panel opened from the start panel's DEV button.</summary>
    public static GameObject Panel(GameObject consoleTemplate, StorePageSettings store)
    {
        var panel = GameObject.CreateTemplate(PanelId.DebugPanel.ToString());
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = PanelId.DebugPanel);
        panel.AddComponent<BackToPreviousPanel>();
        Dimmer(panel);
        var card = Card(panel, "Card", new Vector2(980f, 1540f), new Vector2(0f, 0f));
        Label(card, "Title", "DEBUG", ScreenStyle.Title * 0.8f, ScreenStyle.Ink, Top, new Vector2(800f, 110f), new Vector2(0f, -80f));

        // Both level cheats use the same component and differ in the sign of _amount. The two
        // numbers after the caption are column and row, here the top left cell.
        Cheat<SetLevelButton>(card, "Level +1", 0, 0, c => c._amount = 1, static c => c.OnClick());
        Cheat<SetLevelButton>(card, "Level -1", 1, 0, c => c._amount = -1, static c => c.OnClick());
        Cheat<AddSoftCurrency>(card, "+1000 coins", 0, 1, c => c._amount = 1000, static c => c.OnClick());
        Cheat<AddChestKey>(card, "+1 key", 1, 1, null, static c => c.OnClick());
        Cheat<AddKey>(card, "+3 keys", 0, 2, c => c._amount = 3, static c => c.OnClick());
        Cheat<AddSurpriseBoxButton>(card, "+1 box", 1, 2, null, static c => c.OnClick());
        Cheat<WinLevelButton>(card, "Win level", 0, 3, null, static c => c.OnClick(), ScreenStyle.Go, ScreenStyle.GoDeep);
        Cheat<LoseLevelButton>(card, "Lose level", 1, 3, null, static c => c.OnClick(), ScreenStyle.Warn, ScreenStyle.WarnDeep);
        var force = Cheat<ForceRewardedAds>(card, "ForceRewarded: Off", 0, 4, null, static c => c.OnClick());
        // The caption is a child that Button creates, so it is looked up once the button exists.
        // The component keeps it to rewrite the Off shown at the start.
        force._text = force.GetComponentInChildren<Text>(includeInactive: true);
        Cheat<DebugConsole>(card, "Log console", 1, 4, c => c._consoleTemplate = consoleTemplate, static c => c.OnClick());
        // Leads to the panel that Diagnostics builds, matched by this id; without that panel
        // registered the button has nothing to open.
        Cheat<OpenPanelById>(card, "Diagnostics", 0, 5, c => c._id = PanelId.ExceptionPanel, static c => c.OnClick());
        var delete = Cheat<DeleteSaves>(card, "Delete saves", 1, 5, null, static c => c.OnClick(), ScreenStyle.Warn, ScreenStyle.WarnDeep);
        // The window's buttons need the DeleteSaves component and the component needs the window,
        // so the cheat is made first and the link back is set afterwards. The window is parented
        // to the panel after the card, which puts it over the cheats, including those added to the
        // card later.
        delete._confirm = Confirm(panel, delete);
        Cheat<OpenAllStoreItems>(card, "Open all skins", 0, 6, c => c._storePageSettings = store, static c => c.OnClick());

        var close = Button(card, "Close Button", "CLOSE", ScreenStyle.Calm, ScreenStyle.CalmDeep, Bottom, new Vector2(520f, 140f), new Vector2(0f, 90f), ScreenStyle.Body);
        OnClick(close, panel.GetComponent<BackToPreviousPanel>()!, static b => b.OnClick());
        return panel;
    }

    /// <summary>The diagnostics panel: test lines at each log level and the crash tests.</summary>
    public static GameObject Diagnostics()
    {
        var panel = GameObject.CreateTemplate(PanelId.ExceptionPanel.ToString());
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = PanelId.ExceptionPanel);
        var back = panel.AddComponent<BackToPreviousPanel>();
        // One component on the panel root serves every test button below, which is why they go
        // through Tool and not Cheat.
        var diagnostics = panel.AddComponent<ExceptionPanel>();
        Dimmer(panel);
        var card = Card(panel, "Card", new Vector2(980f, 1260f), Vector2.Zero);
        Label(card, "Title", "DIAGNOSTICS", ScreenStyle.Title * 0.8f, ScreenStyle.Ink, Top, new Vector2(800f, 110f), new Vector2(0f, -80f));
        Tool(card, "Log an assertion", 0, 0, diagnostics, static d => d.NativeAssert());
        Tool(card, "Log an error", 1, 0, diagnostics, static d => d.NativeError());
        Tool(card, "Log a warning", 0, 1, diagnostics, static d => d.NativeWarning());
        Tool(card, "Crash: access", 1, 1, diagnostics, static d => d.ForceCrashAccessViolation(), ScreenStyle.Warn, ScreenStyle.WarnDeep);
        Tool(card, "Crash: fatal", 0, 2, diagnostics, static d => d.ForceCrashFatalError(), ScreenStyle.Warn, ScreenStyle.WarnDeep);
        Tool(card, "Crash: abort", 1, 2, diagnostics, static d => d.ForceCrashAbort(), ScreenStyle.Warn, ScreenStyle.WarnDeep);
        Tool(card, "Crash: virtual", 0, 3, diagnostics, static d => d.ForceCrashPureVirtualFunction(), ScreenStyle.Warn, ScreenStyle.WarnDeep);
        // Anchored to the bottom, above the Close button at 90. The last row of tools ends far
        // higher, at -680 from the top of a card 1260 high.
        Label(card, "Note", "A crash writes a report beside the logs and quits.", ScreenStyle.Small, ScreenStyle.InkSoft, Bottom, new Vector2(880f, 80f), new Vector2(0f, 250f), bold: false);
        var close = Button(card, "Close Button", "CLOSE", ScreenStyle.Calm, ScreenStyle.CalmDeep, Bottom, new Vector2(520f, 140f), new Vector2(0f, 90f), ScreenStyle.Body);
        OnClick(close, back, static b => b.OnClick());
        return panel;
    }

    /// <summary>The log console, created and destroyed by the console switch; it lives across scene loads.</summary>
    public static GameObject ConsoleTemplate()
    {
        var root = GameObject.CreateTemplate("Log Console");
        root.AddComponent<RectTransform>();
        ScreenCanvas(root, OverlaySortOrder);
        root.AddComponent<DontDestroyOnLoad>();
        var box = Rect(root, "Box", Bottom, new Vector2(1060f, 440f), new Vector2(0f, 230f));
        // The box covers part of the screen while the game is in use, so it lets pointer input
        // through to whatever lies beneath.
        Paint(box, new Color(0f, 0f, 0f, 0.6f), 24f, catchesPointer: false);
        var text = Label(box, "Lines", string.Empty, 24f, new Color(0.85f, 1f, 0.85f), Middle, new Vector2(1030f, 420f), Vector2.Zero, bold: false);
        // Text is anchored to the bottom left, so the last line stays at the foot of the box
        // however few lines there are.
        text.Alignment = TextAnchor.LowerLeft;
        root.AddComponent<LogConsole>(c => c._text = text);
        return root;
    }

    /// <summary>What every development build shows over the screens: the frame rate, and the console brought back from last time.</summary>
    public static void Overlay(GameObject consoleTemplate)
    {
        // A live object and not a template, so calling this method puts the overlay in the scene
        // at once; DontDestroyOnLoad then keeps it through scene changes.
        var canvas = new GameObject("Development Overlay");
        canvas.AddComponent<RectTransform>();
        ScreenCanvas(canvas, OverlaySortOrder);
        canvas.AddComponent<DontDestroyOnLoad>();
        canvas.AddComponent<DebugConsoleLoader>(l => l._consoleTemplate = consoleTemplate);

        var fps = Rect(canvas, "Fps", Top, new Vector2(220f, 64f), new Vector2(0f, -40f));
        Paint(fps, ScreenStyle.Chip, 32f, catchesPointer: false);
        var text = Label(fps, "Rate", string.Empty, ScreenStyle.Small, Color.White, Middle, new Vector2(200f, 60f), Vector2.Zero);
        fps.AddComponent<FpsCounter>(f => f.counter = text);
        // The counter starts hidden. The component that can show it sits on the canvas, which
        // stays active, and reaches it through _objects.
        fps.SetActive(false);
        canvas.AddComponent<EnableObjectsByDebugMode>(e => e._objects = [fps]);
    }

    /// <summary>
    /// Makes a button, adds a new T to the button's own object and routes clicks to it, then
    /// returns the component for wiring that needs the finished button. A null setup suits cheats
    /// without values. Face and lip default separately to the calm colours, so pass both or neither
    /// to keep a matching pair.
    /// </summary>
    private static T Cheat<T>(GameObject card, string caption, int column, int row, Action<T>? setup, Action<T> click, Color? face = null, Color? lip = null)
        where T : Behaviour, new()
    {
        var button = Button(card, caption, caption, face ?? ScreenStyle.Calm, lip ?? ScreenStyle.CalmDeep, Top, CheatSize, Cell(column, row), ScreenStyle.Small);
        var cheat = button.GameObject.AddComponent(setup);
        OnClick(button, cheat, click);
        return cheat;
    }

    /// <summary>
    /// Like Cheat, but clicks go to an existing target and no component is added, so many buttons
    /// can act on one object.
    /// </summary>
    private static void Tool<T>(GameObject card, string caption, int column, int row, T target, Action<T> click, Color? face = null, Color? lip = null)
        where T : EngineObject
    {
        var button = Button(card, caption, caption, face ?? ScreenStyle.Calm, lip ?? ScreenStyle.CalmDeep, Top, CheatSize, Cell(column, row), ScreenStyle.Small);
        OnClick(button, target, click);
    }

    /// <summary>
    /// Column 0 goes left of centre and any other value goes right, so there are just two columns.
    /// Rows count downwards from the card's top: column 1, row 3 gives (228, -680).
    /// </summary>
    private static Vector2 Cell(int column, int row) => new((column == 0 ? -1f : 1f) * 228f, -230f - (row * 150f));

    /// <summary>
    /// Builds the question shown before saves are put aside. Both answers call back into the
    /// DeleteSaves component on the cheat button, so the window holds no logic of its own.
    /// </summary>
    private static GameObject Confirm(GameObject panel, DeleteSaves delete)
    {
        var window = Stretch(panel, "Confirm Delete");
        // A second dimmer, inside the window, covers the debug card too and appears and disappears
        // with the question.
        Dimmer(window);
        var card = Card(window, "Card", new Vector2(860f, 700f), Vector2.Zero);
        Label(card, "Title", "Start over?", ScreenStyle.Title * 0.8f, ScreenStyle.Ink, Top, new Vector2(760f, 110f), new Vector2(0f, -90f));
        // Automatic sizing is turned off so that this long sentence keeps its set text size within
        // the 760 by 260 area.
        Label(card, "Body", "The save file is moved aside (not deleted) and the game quits; the next start is a fresh one.", ScreenStyle.Body, ScreenStyle.InkSoft, Top, new Vector2(760f, 260f), new Vector2(0f, -300f), bold: false).AutoSize = false;
        var yes = Button(card, "Yes Button", "START OVER", ScreenStyle.Warn, ScreenStyle.WarnDeep, Bottom, new Vector2(560f, 140f), new Vector2(0f, 200f), ScreenStyle.Body);
        OnClick(yes, delete, static d => d.Confirm());
        var no = Link(card, "No Button", "Keep my saves", ScreenStyle.InkSoft, Bottom, new Vector2(500f, 100f), new Vector2(0f, 60f));
        OnClick(no, delete, static d => d.Cancel());
        // Hidden until asked for; the caller stores the returned window in _confirm, which is how
        // DeleteSaves reaches it.
        window.SetActive(false);
        return window;
    }
}
