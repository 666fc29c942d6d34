/*
 * Builds the "More Settings" panel template: a dimmed backdrop and a card with one row per entry
 * of the Rows table, then a button to the controls screen and a close button. Each row carries an
 * AccessStepper that knows its option and its value label, and the row's minus and plus buttons
 * call that stepper. Positions are fixed offsets from the card's top or bottom edge, so the
 * table's length and the card's height must be changed together.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>The comfort settings, an overlay opened from the settings menu: volumes, reduce motion, interface size, game speed and the way to the controls.</summary>
internal static class AccessScreen
{
    /// <summary>Not one of the template's own panels; the panel manager takes any number.</summary>
    public const int PanelNumber = 31;

    /// <summary>
    /// Distance between row centres; a row itself is 20 units shorter, which leaves the gap between
    /// neighbours.
    /// </summary>
    private const float RowHeight = 150f;

    /// <summary>
    /// Table order is the order on screen, top to bottom.
    /// </summary>
    private static readonly (AccessOption Option, string Caption)[] Rows =
    [
        (AccessOption.MusicVolume, "MUSIC"),
        (AccessOption.EffectsVolume, "EFFECTS"),
        (AccessOption.ReduceMotion, "REDUCE MOTION"),
        (AccessOption.UiScale, "UI SCALE"),
        (AccessOption.GameSpeed, "GAME SPEED"),
    ];

    public static GameObject Build()
    {
        var panel = GameObject.CreateTemplate("More Settings");
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = (PanelId)PanelNumber);
        var back = panel.AddComponent<BackToPreviousPanel>();
        Dimmer(panel);
        var card = Card(panel, "Card", new Vector2(960f, 1260f), Vector2.Zero);
        Label(card, "Title", "MORE SETTINGS", ScreenStyle.Title * 0.8f, ScreenStyle.Ink, Top, new Vector2(860f, 110f), new Vector2(0f, -90f));
        for (var i = 0; i < Rows.Length; i++)
        {
            // Centres run from -250 down to -850 for five rows. The last row ends at -915 and the
            // controls button starts at -950, so a sixth row would overlap it.
            Row(card, Rows[i].Option, Rows[i].Caption, -250f - (i * RowHeight));
        }

        var keys = Button(card, "Controls Button", "CONTROLS", ScreenStyle.Gold, ScreenStyle.GoldDeep, Top, new Vector2(520f, 120f), new Vector2(0f, -1010f), ScreenStyle.Body);
        // The search includes inactive objects, so the label is found even while the template is
        // switched off.
        keys.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Color = ScreenStyle.Ink;
        var open = keys.GameObject.AddComponent<OpenControlsScreen>(o => o._panel = ControlsScreen.PanelNumber);
        OnClick(keys, open, static o => o.OnClick());

        // Measured from the bottom edge: on the 1260 high card its top lies at -1100, 30 units
        // under the controls button.
        var close = Button(card, "Close Button", "CLOSE", ScreenStyle.Calm, ScreenStyle.CalmDeep, Bottom, new Vector2(520f, 140f), new Vector2(0f, 90f), ScreenStyle.Body);
        OnClick(close, back, static b => b.OnClick());
        return panel;
    }

    private static void Row(GameObject card, AccessOption option, string caption, float y)
    {
        var row = Rect(card, caption + " Row", Top, new Vector2(900f, RowHeight - 20f), new Vector2(0f, y));
        var name = Label(row, "Caption", caption, ScreenStyle.Body, ScreenStyle.Ink, Middle, new Vector2(420f, 100f), new Vector2(-230f, 0f));
        name.Alignment = TextAnchor.MiddleLeft;
        // Starts empty and is handed to the stepper below, so it has to exist first.
        var value = Label(row, "Value", string.Empty, ScreenStyle.Body, ScreenStyle.Ink, Middle, new Vector2(190f, 100f), new Vector2(230f, 0f));
        var stepper = row.AddComponent<AccessStepper>(s =>
        {
            s._option = option;
            s._value = value;
        });
        // Less, value and more sit edge to edge: 25 to 135, 135 to 325 and 325 to 435, inside the
        // row's half width of 450. A wider value label would run under the buttons.
        var less = Button(row, "Less Button", "-", ScreenStyle.Calm, ScreenStyle.CalmDeep, Middle, new Vector2(110f, 110f), new Vector2(80f, 0f), ScreenStyle.Heading);
        OnClick(less, stepper, static s => s.OnLess());
        var more = Button(row, "More Button", "+", ScreenStyle.Calm, ScreenStyle.CalmDeep, Middle, new Vector2(110f, 110f), new Vector2(380f, 0f), ScreenStyle.Heading);
        OnClick(more, stepper, static s => s.OnMore());
    }
}
