using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.RateUs;
using Modules.UI;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>The rate-us overlay, a template panel; both of its buttons go back to the panel below.</summary>
internal static class RateUsScreen
{
    /// <summary>The game's page for ratings; a reserved example address until the game has its own site.</summary>
    public const string StorePageUrl = "https://cartload.example.org/rate";

    public static GameObject Build(ScreenArt art)
    {
        var panel = GameObject.CreateTemplate(PanelId.RateUs.ToString());
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = PanelId.RateUs);

        // Marks the panel as an overlay: Escape goes back from it.
        panel.AddComponent<BackToPreviousPanel>();

        var window = Stretch(panel, "Window");
        Dimmer(window);
        var card = Card(window, "Card", new Vector2(880f, 820f), new Vector2(0f, 40f));
        Label(card, "Title", "Enjoying Cartload?", ScreenStyle.Title * 0.9f, ScreenStyle.Ink, Top, new Vector2(800f, 120f), new Vector2(0f, -100f));
        for (var i = -2; i <= 2; i++)
        {
            Icon(card, "Star", art.Star, ScreenStyle.Gold, Top, new Vector2(120f, 120f), new Vector2(i * 135f, -250f));
        }

        Label(card, "Ask", "A few stars help other drivers find the game.", ScreenStyle.Body, ScreenStyle.InkSoft, Top, new Vector2(760f, 130f), new Vector2(0f, -400f), bold: false);
        var rate = Button(card, "Rate Button", "RATE US", ScreenStyle.Go, ScreenStyle.GoDeep, Bottom, new Vector2(600f, 170f), new Vector2(0f, 200f));
        var later = Link(card, "Close Button", "Not now", ScreenStyle.InkSoft, Bottom, new Vector2(500f, 100f), new Vector2(0f, 70f));
        window.SetActive(false);

        var component = panel.AddComponent<RateUsComponent>(r =>
        {
            r._window = window;
            r._googlePlayUrl = StorePageUrl;
        });
        OnClick(rate, component, static r => r.OnClickRateUs());
        OnClick(later, component, static r => r.OnClickClose());
        return panel;
    }
}
