using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// UI SCALE as a player uses it, in a real 1280 x 720 window: chosen with the "+" button under More
/// settings, it grows the pause card with its buttons and the ink of its texts, and the pause button
/// in its corner, all by the same factor.
/// </summary>
[Collection("Host")]
public sealed class UiScaleWindowTests : IDisposable
{
    private readonly WindowSession _window = new(width: 1280, height: 720);

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void Chosen_on_its_settings_line_it_grows_the_pause_card_its_buttons_and_its_texts_together()
    {
        _window.Seconds(0.4f);
        _window.ReachStart();
        _window.Seconds(0.5f);
        _window.Click(StartupRun.ButtonOf<SettingsButton>());
        _window.Seconds(0.4f);
        _window.Click(StartupRun.ButtonOf<OpenAccessSettings>());
        _window.Seconds(0.5f);
        var line = GameObject.FindObjectsOfType<AccessStepper>().Single(l => l._option == AccessOption.UiScale);
        var close = StartupRun.LivePanel((PanelId)AccessScreen.PanelNumber).Transform.Find("Card/Close Button")!.GetComponent<RectTransform>()!;
        var closeBefore = close.GetScreenRect();
        var more = line.Transform.Find("More Button")!.GetComponent<Button>()!;
        _window.Click(more);
        _window.Click(more);
        _window.Frames(2);
        Assert.Equal(("150 %", 150), (line._value!.Value, AccessSettings.Current(AccessOption.UiScale)));

        // The settings card already fills most of the window's height: it grows only as far as it fits.
        var closeAfter = close.GetScreenRect();
        Assert.InRange(closeAfter.Width / closeBefore.Width, 1.05f, 1.5f);
        Assert.True(closeAfter.YMax <= 720f && closeAfter.Y >= 0f, $"CLOSE left the window: {closeAfter}");
        _window.Shot("more-settings-150", (WindowSession.Face(more), ScreenStyle.Calm));
        _window.PressEscape();
        _window.Seconds(0.3f);
        _window.PressEscape();
        _window.Seconds(0.3f);

        _window.Click(StartupRun.ButtonOf<StartGameButton>());
        _window.Frames(3);
        _window.PressEscape();
        _window.Seconds(0.5f);
        var gameplay = StartupRun.LivePanel(PanelId.Gameplay).Transform;
        var card = gameplay.Find("Pause/Card")!.GetComponent<RectTransform>()!;
        var resume = card.Transform.Find("Resume Button")!.GetComponent<RectTransform>()!;
        var title = card.Transform.Find("Title")!.GetComponent<RectTransform>()!;
        var corner = gameplay.Find("Pause Button")!.GetComponent<RectTransform>()!;
        var grown = Measure(card, resume, corner, title);
        _window.Shot("paused-150");

        AccessSettings.UiScale.Value = 100;
        _window.Frames(2);
        var plain = Measure(card, resume, corner, title);

        // A small card over a dimmed level has room for the whole factor in a landscape window.
        Assert.Equal(1.5f, grown.Card / plain.Card, 0.02f);
        Assert.Equal(1.5f, grown.Button / plain.Button, 0.02f);
        Assert.Equal(1.5f, grown.Corner / plain.Corner, 0.02f);
        Assert.InRange(grown.Ink / plain.Ink, 1.35, 1.65);
    }

    /// <summary>Widths in window pixels, and the height of the title's dark ink.</summary>
    private (float Card, float Button, float Corner, double Ink) Measure(RectTransform card, RectTransform button, RectTransform corner, RectTransform title)
    {
        var box = title.GetScreenRect();
        var (width, height, pixels) = _window.Capture();
        int top = int.MaxValue, bottom = int.MinValue;
        for (var y = Math.Max(0, (int)box.Y); y < Math.Min(height, (int)box.YMax); y++)
        {
            for (var x = Math.Max(0, (int)box.X); x < Math.Min(width, (int)box.XMax); x++)
            {
                var p = pixels[(y * width) + x];
                if (p.R + p.G + p.B < 3 * 90)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        Assert.True(bottom >= top, "the pause card's title left no ink");
        return (card.GetScreenRect().Width, button.GetScreenRect().Width, corner.GetScreenRect().Width, bottom - top + 1);
    }
}
