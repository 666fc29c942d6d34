/*
 * Clicks through a real window from the privacy question to the start screen and on to the debug
 * panel, then takes a picture of it. WindowSession does the waiting and clicking and gathers
 * problems on the way, which are judged at the end.
 */
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Screens;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Tools;

/// <summary>The debug panel in a real window of a development build, reached through its DEV button.</summary>
[Collection("Host")]
public sealed class DebugPanelWindowTests : IDisposable
{
    private readonly WindowSession _window = new(dev: true);

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void The_dev_button_opens_the_panel_with_its_cheats()
    {
        _window.Seconds(0.3f);
        _window.Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        _window.Seconds(0.5f);

        // Looked up only once the start screen is current, because the button is a child of that
        // live panel.
        var dev = StartupRun.LivePanel(PanelId.GameStart).Transform.Find("Debug Button")!.GameObject.GetComponent<Button>()!;
        _window.Click(dev);
        _window.Seconds(0.4f);
        Assert.Equal((int)PanelId.DebugPanel, UI.Instance!.CurrentPanelId);

        var card = StartupRun.LivePanel(PanelId.DebugPanel).Transform.Find("Card")!;
        // Each pair ties a button's face to the style expected of it, such as Warn for deleting
        // saves.
        _window.Shot(
            "debug-panel",
            (WindowSession.Face(card.Find("Win level")!), ScreenStyle.Go),
            (WindowSession.Face(card.Find("Delete saves")!), ScreenStyle.Warn),
            (WindowSession.Face(card.Find("+1000 coins")!), ScreenStyle.Calm));
        // The message joins the problems, so one failed run shows them together.
        Assert.True(_window.Problems.Count == 0, string.Join("\n", _window.Problems));
    }
}
