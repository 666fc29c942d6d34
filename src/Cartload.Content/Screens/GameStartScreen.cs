using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Content.Templates;
using Cartload.Engine.Animation;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>
/// The start panel over a fresh level: level number, coins, the play button, the settings menu and
/// the skin store. The title keeps clear of the top bar, and the store and road buttons move beside
/// the play button (landscape) or beside each other (portrait), so the panel can grow with the interface size.
/// </summary>
internal static class GameStartScreen
{
    public const string Closed = "Closed";
    /// <summary>
    /// EscapeKey recognises an open menu by this state name through its own _settingsOpenState,
    /// which defaults to the same text, so a rename must be made in both places.
    /// </summary>
    public const string Open = "Open";
    public const string Closing = "Closing";

    public static (GameObject Panel, SettingsButton Settings) Build(GameObject canvas, ScreenArt art)
    {
        var panel = Stretch(canvas, PanelId.GameStart.ToString());
        panel.AddComponent<Panel>(p => p._id = PanelId.GameStart);
        var shape = panel.AddComponent<ShapeLayout>(l => l._wideFrom = 1500f);

        var coins = CoinChip(panel, art, TopRight, new Vector2(-190f, -100f));
        panel.AddComponent<CoinsCounter>(c => c.text = coins);

        // Pinned to the top edge under the chips' row, as the top bar is: grown, they keep their gap.
        var level = Outlined(panel, "Level", "LEVEL 1", 120f, Top, new Vector2(700f, 150f), new Vector2(0f, -375f));
        level.OutlineWidth = 8f;
        level.GameObject.AddComponent<LevelCounter>(c => c.text = level);
        var goal = Outlined(panel, "Goal", "Bring the load home", ScreenStyle.Heading * 0.85f, Top, new Vector2(700f, 80f), new Vector2(0f, -495f));

        // In a portrait window the keys chip has a row of its own: the title goes under it.
        shape.Place(WindowShape.Tall, level.GameObject, Top, new Vector2(700f, 150f), new Vector2(0f, -495f));
        shape.Place(WindowShape.Tall, goal.GameObject, Top, new Vector2(700f, 80f), new Vector2(0f, -615f));

        var play = Button(panel, "Play Button", "PLAY", ScreenStyle.Go, ScreenStyle.GoDeep, Bottom, new Vector2(620f, 200f), new Vector2(0f, 300f), ScreenStyle.Title);
        var start = play.GameObject.AddComponent<StartGameButton>();
        OnClick(play, start, static s => s.OnClick());
        Outlined(panel, "Hint", "Push the lever up to drive", ScreenStyle.Small, Bottom, new Vector2(700f, 70f), new Vector2(0f, 150f));

        var style = StyleSwitch(panel);
        var settings = SettingsMenu(panel, art);
        DebugEntry(panel);

        // Last, so the store lies over everything else on the panel.
        var skins = ContentLibrary.Shipped.Skins;
        var storeButton = StoreScreen.OpenButton(panel, skins.Store);

        // A portrait window's top bar has no room for three grown pieces: the road button goes beside SKINS.
        // In a landscape window SKINS goes beside PLAY, and the column between the title and PLAY is free.
        var storeAt = storeButton.GameObject.GetComponent<RectTransform>()!;
        shape.Place(WindowShape.Tall, storeButton.GameObject, Bottom, storeAt.SizeDelta, new Vector2(-200f, 600f));
        shape.Place(WindowShape.Tall, style, Bottom, new Vector2(340f, 112f), new Vector2(200f, 600f));
        shape.Place(WindowShape.Wide, storeButton.GameObject, Bottom, storeAt.SizeDelta, new Vector2(560f, 330f));
        var store = StoreScreen.Build(panel, art, skins);
        storeButton.GameObject.GetComponent<StoreOpener>()!._store = store.Store;
        panel.SetActive(false);
        return (panel, settings);
    }

    /// <summary>The road-style button, top centre between the gear and the coins: every player can switch roads here.</summary>
    private static GameObject StyleSwitch(GameObject panel)
    {
        var button = Button(panel, "Style Button", RoadStyleSwitch.Caption(RoadStyle.Meadow), ScreenStyle.Calm, ScreenStyle.CalmDeep, Top, new Vector2(340f, 112f), new Vector2(0f, -100f), ScreenStyle.Small);
        button.GameObject.AddComponent<ButtonChangeStyle>();
        var face = button.GameObject.AddComponent<RoadStyleSwitch>(s =>
        {
            s._button = button;
            s._caption = button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        });
        OnClick(button, face, static s => s.Hold());
        return button.GameObject;
    }

    private static SettingsButton SettingsMenu(GameObject panel, ScreenArt art)
    {
        // Pivot at the top edge, so folding shrinks the menu up into the gear.
        var menu = Rect(panel, "Settings Menu", TopLeft, new Vector2(500f, 940f), new Vector2(290f, -190f));
        menu.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        menu.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        menu.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        Paint(menu, ScreenStyle.Card, ScreenStyle.CardRadius);
        Label(menu, "Title", "SETTINGS", ScreenStyle.Small, ScreenStyle.InkSoft, Top, new Vector2(420f, 60f), new Vector2(0f, -50f));

        Switch<SoundButton>(menu, "Sound", "SOUND", art.SoundOn, art.SoundOff, new Vector2(0f, -160f));
        Switch<VibroButton>(menu, "Vibration", "VIBRATION", art.VibrationOn, art.VibrationOff, new Vector2(0f, -300f));
        var rate = Button(menu, "Rate Us Button", "RATE US", ScreenStyle.Gold, ScreenStyle.GoldDeep, Top, new Vector2(420f, 120f), new Vector2(0f, -440f), ScreenStyle.Body);
        rate.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Color = ScreenStyle.Ink;
        var open = rate.GameObject.AddComponent<OpenPanelById>(o => o._id = PanelId.RateUs);
        OnClick(rate, open, static o => o.OnClick());

        var history = Link(menu, "Coin History Button", "Coin history", ScreenStyle.Calm, Top, new Vector2(420f, 90f), new Vector2(0f, -570f));
        var list = history.GameObject.AddComponent<OpenCoinHistory>(o => o._panel = LedgerScreen.PanelNumber);
        OnClick(history, list, static o => o.OnClick());
        var folder = Link(menu, "Save Folder Button", "Show save folder", ScreenStyle.Calm, Top, new Vector2(420f, 90f), new Vector2(0f, -670f));
        var show = folder.GameObject.AddComponent<ShowSaveFolder>();
        OnClick(folder, show, static s => s.OnClick());
        var more = Link(menu, "More Settings Button", "More settings", ScreenStyle.Calm, Top, new Vector2(420f, 90f), new Vector2(0f, -770f));
        var access = more.GameObject.AddComponent<OpenAccessSettings>(o => o._panel = AccessScreen.PanelNumber);
        OnClick(more, access, static o => o.OnClick());
        var ghost = Link(menu, "Ghost Button", GhostToggle.ON, ScreenStyle.Calm, Top, new Vector2(420f, 90f), new Vector2(0f, -870f));
        var toggle = ghost.GameObject.AddComponent<GhostToggle>(g => g._caption = ghost.GameObject.GetComponentInChildren<Text>(includeInactive: true));
        OnClick(ghost, toggle, static g => g.OnClick());

        var animator = menu.AddComponent<Animator>(a =>
        {
            a.States.Add(Pose(Closed, 0f, 0f, 0f));
            a.States.Add(Pose(Open, 0f, 1f, 0.18f));
            a.States.Add(Pose(Closing, 1f, 0f, 0.14f));
            a.Transitions.Add(new AnimatorTransition { From = Closed, Trigger = SettingsButton.CHANGE_TRIGGER, To = Open });
            a.Transitions.Add(new AnimatorTransition { From = Open, Trigger = SettingsButton.CHANGE_TRIGGER, To = Closing });
            a.Transitions.Add(new AnimatorTransition { From = Closing, Trigger = SettingsButton.CHANGE_TRIGGER, To = Open });
            a.DefaultState = Closed;

            // The menu works while a level is paused too.
            a.UnscaledTime = true;
        });

        var gear = RoundIcon(panel, "Settings Button", art.Gear, TopLeft, new Vector2(110f, -100f));
        var button = gear.GameObject.AddComponent<SettingsButton>(s => s._animator = animator);
        OnClick(gear, button, static s => s.OnClick());
        return button;
    }

    /// <summary>The debug panel's way in, under the gear; only a development build shows it.</summary>
    private static void DebugEntry(GameObject panel)
    {
        var dev = Button(panel, "Debug Button", "DEV", ScreenStyle.Warn, ScreenStyle.WarnDeep, TopLeft, new Vector2(150f, 100f), new Vector2(290f, -100f), ScreenStyle.Small);
        var open = dev.GameObject.AddComponent<OpenPanelById>(o => o._id = PanelId.DebugPanel);
        OnClick(dev, open, static o => o.OnClick());
        dev.GameObject.SetActive(false);
        // Sits on the panel, not on the button, because the button itself is switched off and
        // something active has to be able to show it.
        panel.AddComponent<EnableDebugPanelButton>(e => e._button = dev.GameObject);
    }

    /// <summary>The menu drops down from the gear: it folds to zero height (and so takes no clicks) and fades.</summary>
    private static AnimationClip Pose(string name, float from, float to, float seconds)
    {
        // Neither track names a target, unlike those of the chest clips, because they are meant
        // for the menu that carries the animator. Its CanvasGroup gives the alpha track something
        // to fade.
        var clip = new AnimationClip { Name = name };
        clip.Tracks.Add(new AnimationTrack
        {
            Property = AnimatedProperty.LocalScale,
            Easing = Easing.EaseOut,
            Keys = [Keyframe.Of(0f, new Vector3(1f, from, 1f)), Keyframe.Of(seconds, new Vector3(1f, to, 1f))],
        });
        // Reuses the scale's from and to values as alpha, so a folded menu is also fully
        // transparent. With 0 seconds both keys fall at time 0 with equal values, which makes
        // Closed a still pose.
        clip.Tracks.Add(new AnimationTrack
        {
            Property = AnimatedProperty.Alpha,
            Keys = [Keyframe.Of(0f, from), Keyframe.Of(seconds, to)],
        });
        return clip;
    }

    /// <summary>
    /// Builds one on/off row; T decides which setting the row controls, and SettingSwitch supplies
    /// the fields and the click method used here.
    /// </summary>
    private static void Switch<T>(GameObject menu, string name, string caption, Sprite on, Sprite off, Vector2 position)
        where T : SettingSwitch, new()
    {
        // The button's own caption is left empty because an icon and a separate label are placed
        // on its face.
        var button = Button(menu, name + " Switch", string.Empty, ScreenStyle.Calm, ScreenStyle.CalmDeep, Top, new Vector2(420f, 120f), position);
        var face = button.GameObject.Transform.GetChild(0).GameObject;
        // Shows the "on" picture at first; the component is given both pictures and this image, so
        // it can swap them.
        var icon = Icon(face, "Icon", on, Color.White, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(70f, 0f));
        // The position names the centre: 265 - 145 = 120 is the left edge, just clear of the icon,
        // which ends at 70 + 42 = 112. Left alignment makes the captions of all rows start at that
        // same edge.
        var label = Label(face, "Caption", caption, ScreenStyle.Body, Color.White, new Vector2(0f, 0.5f), new Vector2(290f, 90f), new Vector2(265f, 0f));
        label.Alignment = TextAnchor.MiddleLeft;
        var toggle = button.GameObject.AddComponent<T>(s =>
        {
            s._on = on;
            s._off = off;
            s._image = icon;
        });
        OnClick(button, toggle, static s => s.OnClick());
    }
}
