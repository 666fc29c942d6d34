using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>The last changes of coins, keys and boxes, an overlay opened from the settings menu.</summary>
internal static class LedgerScreen
{
    /// <summary>Not one of the template's own panels; the panel manager takes any number.</summary>
    public const int PanelNumber = 30;

    public static GameObject Build()
    {
        var panel = GameObject.CreateTemplate("Ledger");
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = (PanelId)PanelNumber);
        var back = panel.AddComponent<BackToPreviousPanel>();
        Dimmer(panel);
        var card = Card(panel, "Card", new Vector2(900f, 1180f), Vector2.Zero);
        Label(card, "Title", "Coin history", ScreenStyle.Title * 0.85f, ScreenStyle.Ink, Top, new Vector2(800f, 110f), new Vector2(0f, -90f));
        var lines = Label(card, "Lines", string.Empty, ScreenStyle.Small, ScreenStyle.InkSoft, Top, new Vector2(780f, 800f), new Vector2(0f, -590f), bold: false);
        lines.Alignment = TextAnchor.UpperLeft;
        card.AddComponent<LedgerList>(l => l._lines = lines);
        var close = Button(card, "Close Button", "CLOSE", ScreenStyle.Calm, ScreenStyle.CalmDeep, Bottom, new Vector2(520f, 140f), new Vector2(0f, 90f), ScreenStyle.Body);
        OnClick(close, back, static b => b.OnClick());
        return panel;
    }
}
