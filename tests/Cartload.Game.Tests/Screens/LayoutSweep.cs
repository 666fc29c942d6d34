using Cartload.Content.Screens;
using Cartload.Desktop.Rendering;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;
using Chest;
using Modules.Saves;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// Walks a new player's screens in a real window of one size and judges each with
/// <see cref="LayoutCheck"/>: consent, loading, start, settings, rate us, coin history, store,
/// playing, paused, the win card (plain and with a skin prize), the gift (growing, full, claimed),
/// the lose card, the surprise box and the chest room. <paramref name="prepare"/> runs once the start
/// screen is up, before the rest, so another dimension (a setting) can be swept on top of the sizes.
/// </summary>
internal static class LayoutSweep
{
    /// <summary>Portrait as shipped, small handheld and common landscape screens, and a short wide strip.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720), (1280, 800), (1920, 1080), (1500, 500)];

    /// <summary>
    /// The least text height a window of this size may show: 12 px on a landscape screen 720 or more
    /// high (the handheld checks ask it at 1280 x 720), 9 px anywhere else.
    /// </summary>
    public static float LeastTextPixels(int width, int height) => width > height && height >= 720 ? 12f : 9f;

    /// <summary>The interface sizes a player can choose, percent.</summary>
    public static readonly int[] Scales = [100, 125, 150];

    /// <summary>One judged frame; <paramref name="Growth"/> is how much the boxes grew for the interface size.</summary>
    public sealed record Screen(string Name, int Scale, LayoutFindings Found, float Growth);

    /// <summary>
    /// Each screen is judged once per interface size in <paramref name="scales"/> (default 100 % only):
    /// the setting changes between two frames on the same screen, so one walk serves every size.
    /// </summary>
    public static List<Screen> Run(int width, int height, Action? prepare = null, IReadOnlyList<int>? scales = null)
    {
        // Only the screens are judged, so the level behind them is drawn in the judged frames alone:
        // its 3D view was most of the walk's cost.
        using var window = new WindowSession(width: width, height: height) { SceneBetweenLooks = false };
        var seen = new List<Screen>();
        var sizes = scales ?? [100];
        void Look(string name, float settle = 0.6f)
        {
            window.Seconds(settle);
            foreach (var scale in sizes)
            {
                AccessSettings.UiScale.Value = scale;
                var found = window.Layout(scale == 100 ? name : $"{name}-{scale}");
                seen.Add(new Screen(name, scale, found, UiScale.Growth));
            }

            // Back to the first size, drawn once, so the walk goes on over the layout it started with.
            AccessSettings.UiScale.Value = sizes[0];
            window.Frames(1);
        }

        Look("consent", 0.4f);

        // Without a browser the policy's own text comes up over the consent card.
        var opener = WebOpener.Handler;
        WebOpener.Handler = new NoBrowser();
        window.Click(StartupRun.ButtonOf<PolicyLink>());
        Look("privacy-policy", 0.4f);
        window.Click(GameObject.FindObjectOfType<PolicyLink>()!._text!.Transform.Find("Card/Close Button")!.GetComponent<Button>()!);
        WebOpener.Handler = opener;
        window.Seconds(0.2f);
        window.ReachStart();
        prepare?.Invoke();
        Look("start");

        window.Click(StartupRun.ButtonOf<SettingsButton>());
        Look("settings", 0.4f);
        window.Click(StartupRun.ButtonOf<OpenPanelById>());
        Look("rate-us", 0.5f);
        window.PressEscape();
        window.Seconds(0.3f);
        var history = GameObject.FindObjectOfType<OpenCoinHistory>()!;
        history.OnClick();
        Look("coin-history", 0.5f);
        window.PressEscape();
        window.Seconds(0.3f);

        window.Click(StartupRun.ButtonOf<StoreOpener>());
        Look("store", 0.6f);

        // A roll that unlocks a skin shows its "NEW!" tag.
        Saves.SoftCurrency.Value = 5000;
        var roll = StartupRun.ButtonOf<OpenStoreItemButton>();
        window.Click(roll);
        window.Until(() => !roll.GetComponent<OpenStoreItemButton>()!.IsRolling);
        Look("store-unlocked", 0.5f);
        window.Click(StartupRun.ButtonOf<CloseStoreButton>());
        window.Seconds(0.5f);

        window.Click(StartupRun.ButtonOf<StartGameButton>());
        window.Frames(3);
        Look("gameplay", 0.5f);
        window.PressEscape();
        Look("paused", 0.4f);
        window.PressEscape();

        // The very first win gives a skin: the stars make way for it.
        Saves.RewardFinish.Value = 70;
        CartGame.EventManager.EmitEvent(CartGame.GameEventType.WIN, CartGame.E.NOTHING);
        GameEvents.Instance!.OnGameWin!.Invoke();
        window.Seconds(0.6f);
        StopParticles();
        Look("win", Constants.NoThanksDelay);
        StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!.Press();
        Look("gift", 1.6f);
        StartupRun.ButtonOf<GiftContinueButton>().Press();
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);

        Saves.GiftProgress.Value = 80;
        UI.Instance!.Open(PanelId.GiftProgress);
        Look("gift-full", 1.6f);
        StartupRun.ButtonOf<GiftReceiveButton>().Press();
        Look("gift-claimed", 0.8f);
        StartupRun.ButtonOf<GiftContinueButton>().Press();
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);

        Saves.BoxCollected.Value = 1;
        Saves.ChestKeys.Value = 3;
        window.Click(StartupRun.ButtonOf<StartGameButton>());
        window.Frames(3);
        GameEvents.Instance!.OnPlayerLost!.Invoke();
        Look("lose", 0.6f);
        window.Click(StartupRun.ButtonOf<GameplayLosePanel>());
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.SurpriseBox);
        Look("surprise-box", 1f);
        window.Click(StartupRun.LivePanel(PanelId.SurpriseBox).Transform.Find("Card/Open Button")!.GetComponent<Button>()!);
        Look("surprise-box-reward", Constants.NoThanksDelay + 0.2f);
        window.Click(StartupRun.LivePanel(PanelId.SurpriseBox).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!);
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.ChestsScreen);
        Look("chest-room", 1.2f);
        var room = StartupRun.LivePanel(PanelId.ChestsScreen).GetComponent<ChestController>()!;
        foreach (var chest in room.ChestItems.Take(3))
        {
            window.Click(((Component)chest).GetComponent<Button>()!);
        }

        Look("chest-room-offer", Constants.NoThanksDelay + 0.3f);
        return seen;
    }

    /// <summary>One line per fault, each named by its screen and the window's size.</summary>
    public static IEnumerable<string> Faults(IEnumerable<Screen> screens, int width, int height) =>
        screens.SelectMany(s => s.Found.Problems.Select(p => $"{width}x{height} {s.Name} at {s.Scale} %: {p}"));

    private sealed class NoBrowser : IWebOpenerHandler
    {
        public bool Open(string address) => false;
    }

    private static void StopParticles()
    {
        foreach (var particles in GameObject.FindObjectsOfType<ParticleSystem>())
        {
            particles.Stop(clear: true);
        }
    }
}
