/*
 * Assembles the template for a rebinding overlay: a card with a row for each input action, a
 * message line, and buttons that restore defaults or close. Build creates the ControlsPanel
 * component first and passes it to Row, which wires a ControlsRow to its labels, its CHANGE button
 * and that panel, then returns it for the panel's list. Clicks are forwarded to these components;
 * no binding is read or changed here.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>The controls screen, an overlay opened from the comfort settings: every action with its keys and buttons, each one rebindable.</summary>
internal static class ControlsScreen
{
    /// <summary>Not one of the template's own panels; the panel manager takes any number.</summary>
    public const int PanelNumber = 32;

    /// <summary>
    /// Vertical distance from one row to the next. Row makes its strip 10 shorter, so a step of 96
    /// gives strips 86 high with a gap of 10.
    /// </summary>
    private const float RowStep = 96f;

    public static GameObject Build()
    {
        var panel = GameObject.CreateTemplate("Controls");
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = (PanelId)PanelNumber);
        // Must share an object with the Panel component: EscapeKey looks for the IPanel beside it
        // and compares its Id with the current panel before going back.
        var back = panel.AddComponent<BackToPreviousPanel>();
        Dimmer(panel);
        var card = Card(panel, "Card", new Vector2(1000f, 1560f), Vector2.Zero);
        Label(card, "Title", "CONTROLS", ScreenStyle.Title * 0.8f, ScreenStyle.Ink, Top, new Vector2(900f, 100f), new Vector2(0f, -75f));
        Column(card, "Keys Heading", "KEYS", -40f, 250f);
        Column(card, "Buttons Heading", "GAMEPAD", 190f, 190f);
        var message = Label(card, "Message", string.Empty, ScreenStyle.Small, ScreenStyle.InkSoft, Top, new Vector2(920f, 110f), new Vector2(0f, -1325f), bold: false);
        var controls = card.AddComponent<ControlsPanel>(c => c._message = message);
        // Rows are added in enum order, so the index in _rows equals the action's number. The
        // first lies at -235, the second at -331 and the eleventh at -1195; the message at -1325
        // limits how many fit.
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            controls._rows.Add(Row(card, controls, (InputAction)a, -235f - (a * RowStep)));
        }

        var defaults = Button(card, "Defaults Button", "DEFAULTS", ScreenStyle.Gold, ScreenStyle.GoldDeep, Bottom, new Vector2(420f, 130f), new Vector2(-225f, 85f), ScreenStyle.Body);
        defaults.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Color = ScreenStyle.Ink;
        OnClick(defaults, controls, static c => c.OnDefaults());
        var close = Button(card, "Close Button", "CLOSE", ScreenStyle.Calm, ScreenStyle.CalmDeep, Bottom, new Vector2(420f, 130f), new Vector2(225f, 85f), ScreenStyle.Body);
        OnClick(close, back, static b => b.OnClick());
        return panel;
    }

    /// <summary>
    /// The x and width passed in must match the cells in Row (-40 and 250 for keys, 190 and 190 for
    /// buttons), as rows are centred on the card and share its horizontal origin.
    /// </summary>
    private static void Column(GameObject card, string name, string caption, float x, float width)
    {
        var label = Label(card, name, caption, ScreenStyle.Small * 0.8f, ScreenStyle.InkSoft, Top, new Vector2(width, 60f), new Vector2(x, -160f));
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static ControlsRow Row(GameObject card, ControlsPanel controls, InputAction action, float y)
    {
        var row = Rect(card, ControlsPanel.Label(action) + " Row", Top, new Vector2(960f, RowStep - 10f), new Vector2(0f, y));
        var name = Label(row, "Action", ControlsPanel.Label(action), ScreenStyle.Small * 0.9f, ScreenStyle.Ink, Middle, new Vector2(300f, 80f), new Vector2(-315f, 0f));
        name.Alignment = TextAnchor.MiddleLeft;
        var keys = Label(row, "Keys", string.Empty, ScreenStyle.Small, ScreenStyle.Ink, Middle, new Vector2(250f, 80f), new Vector2(-40f, 0f), bold: false);
        keys.Alignment = TextAnchor.MiddleLeft;
        var buttons = Label(row, "Buttons", string.Empty, ScreenStyle.Small, ScreenStyle.Ink, Middle, new Vector2(190f, 80f), new Vector2(190f, 0f), bold: false);
        buttons.Alignment = TextAnchor.MiddleLeft;
        // Both binding labels were created empty; handing them over here gives the component
        // something to write the current bindings into.
        var line = row.AddComponent<ControlsRow>(r =>
        {
            r._action = action;
            r._keys = keys;
            r._buttons = buttons;
            r._panel = controls;
        });
        var change = Button(row, "Change Button", "CHANGE", ScreenStyle.Calm, ScreenStyle.CalmDeep, Middle, new Vector2(170f, 78f), new Vector2(385f, 0f), ScreenStyle.Small * 0.8f);
        OnClick(change, line, static r => r.OnChange());
        return line;
    }
}
