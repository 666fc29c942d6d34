using CartGame;
using Cartload.Content.Screens;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.ActionData;
using Modules.UI;
using Varnholt;

namespace Cartload.Content.Scenes;

/// <summary>
/// The start-up scene: the long-lived hub, bus and panel manager with the game's screens, and the
/// loading sequence: consent, the level scene loading under a progress bar, then the start panel.
/// </summary>
public static class LoadingScene
{
    /// <summary>Above the level's own interface (sort order 0), below the start-up canvas.</summary>
    public const int ScreensSortOrder = 10;

    /// <summary>Above the start-up canvas too: a notice at start must be readable over the loading screen.</summary>
    public const int NoticeSortOrder = 60;

    public static void Build(Scene scene)
    {
        _ = scene;
        var art = new ScreenArt();

        // The hub and the bus make themselves the single instances at creation, before any first frame.
        var systems = new GameObject("Systems");
        systems.AddComponent<GameEvents>();
        systems.AddComponent<EventManager>();
        systems.AddComponent<Initialize>(i => i._selectedPlayer = SkinSet.Classic);
        systems.AddComponent<GameConfig>(c => c._configData = new ConfigData());
        systems.AddComponent<LogEvents>();

        // From the first screen on, so even the consent window's click obeys the sound switch.
        systems.AddComponent<SoundSettingFollower>();
        systems.AddComponent<AccessSettingsFollower>();
        systems.AddComponent<NotificationsController>(n =>
        {
            n._notifications =
            [
                new NotificationItem { _title = "Your cart is loaded", _text = "The next road is waiting. Bring the load home!" },
                new NotificationItem { _title = "A chest wants opening", _text = "Collect three keys on the road and the chest room opens." },
                new NotificationItem { _title = "Mind the bumps", _text = "Easy on the lever over the ramps, and the cargo stays on board." },
            ];
            n._repeatListTimes = 2;
            n._hour = 19;
            n._minute = 0;
            n._androidColor = new Color(1f, 0.77f, 0.22f);
        });
        systems.AddComponent<DontDestroyOnLoad>();

        BuildScreens(art);
        BuildStartup(art);
        BuildNotice();
    }

    /// <summary>The player's one-line notices, above everything, for the whole run.</summary>
    private static void BuildNotice()
    {
        var canvas = new GameObject("Notice Canvas");
        canvas.AddComponent<RectTransform>();
        ScreenKit.ScreenCanvas(canvas, NoticeSortOrder);
        canvas.AddComponent<DontDestroyOnLoad>();
        var banner = ScreenKit.Rect(canvas, "Notice", ScreenKit.Top, new System.Numerics.Vector2(1040f, 150f), new System.Numerics.Vector2(0f, -110f));
        ScreenKit.Paint(banner, ScreenStyle.Dim, ScreenStyle.ButtonRadius, catchesPointer: false);
        var text = ScreenKit.Label(banner, "Line", string.Empty, ScreenStyle.Small, Color.White, ScreenKit.Middle, new System.Numerics.Vector2(980f, 130f), System.Numerics.Vector2.Zero, bold: false);
        text.AutoSize = false;
        banner.SetActive(false);
        canvas.AddComponent<NoticeBanner>(n =>
        {
            n._banner = banner;
            n._text = text;
        });
    }

    private static void BuildScreens(ScreenArt art)
    {
        // Built switched off, so that the panel manager wakes with every panel and template in place.
        var canvas = new GameObject("UI");
        canvas.SetActive(false);
        canvas.AddComponent<RectTransform>();
        ScreenKit.ScreenCanvas(canvas, ScreensSortOrder);

        ContentLibrary.Shipped.Skins.NewPictures();
        var (start, settings) = GameStartScreen.Build(canvas, art);
        var (play, pause) = GameplayScreen.Build(canvas, art);
        var chestArt = new ChestRoomArt();
        var skins = ContentLibrary.Shipped.Skins;
        var console = DebugScreens.ConsoleTemplate();
        GameObject[] templates =
        [
            ResultScreens.Win(art, skins), ResultScreens.Lose(art), RateUsScreen.Build(art),
            ChestRoomScreen.Build(art, chestArt, skins), SurpriseBoxScreen.Build(art, chestArt, skins),
            GiftScreen.Build(art, skins),
            DebugScreens.Panel(console, skins.Store), DebugScreens.Diagnostics(), LedgerScreen.Build(), AccessScreen.Build(), ControlsScreen.Build(),
        ];
        DebugScreens.Overlay(console);

        canvas.AddComponent<EscapeKey>(e =>
        {
            e._pause = pause;
            e._settings = settings;
            e._settingsOpenState = GameStartScreen.Open;
        });
        var ring = FocusRing.Build();
        canvas.AddComponent<KeyboardFocus>(k =>
        {
            k._pause = pause;
            k._ring = ring;
        });
        canvas.AddComponent<UI>(ui =>
        {
            ui._initPanelId = (int)PanelId.EmptyPanel;
            ui._canvasPanels = [start, play];
            ui._templatePanels = templates;
        });
        canvas.AddComponent<DontDestroyOnLoad>();
        canvas.SetActive(true);
    }

    private static void BuildStartup(ScreenArt art)
    {
        var pieces = StartupScreens.Build(art);
        var root = pieces.Canvas;
        var consent = root.AddComponent<PrivacyPolicyComponent>(p => p._privacy = pieces.Consent);

        var load = new LoadSceneAsync { _scene = GameScenes.CartScene };
        var bar = root.AddComponent<LoadingProgress>(p =>
        {
            p._load = load;
            p._fill = pieces.Fill;
            p._percent = pieces.Percent;
        });

        root.AddComponent<LoadingSequence>(s => s._sequences =
        [
            new ShowPrivacyPolicy { _privacyPolicy = consent },
            new SetActiveObject { _objects = [pieces.Consent], _setActive = false },
            load,
            new WaitForLoadingBar { _bar = bar },
            new OpenPanel { _panelId = PanelId.GameStart },
            new LetPressesThrough { _group = pieces.LoadingGroup },
            new FadeAlphaCanvasGroup { _canvasGroups = pieces.LoadingGroup, _start = 1f, _end = 0f, _time = 0.35f },
            new SetActiveObject { _objects = [pieces.Loading], _setActive = false },
        ]);
    }
}
