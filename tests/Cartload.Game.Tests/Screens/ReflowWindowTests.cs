using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The screens that fill a window's height (the store, the chest room) or were held back by their
/// top bar (the start screen) grow with UI SCALE too, in a real window of each shape: laid out
/// for the window, their main pieces grow by most of the 150 % and stay inside the window.
/// </summary>
[Collection("Host")]
public sealed class ReflowWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720, 1.4f, "")]
    [InlineData(540, 960, 1.15f, "-portrait")]
    public void The_start_screen_the_store_and_the_chest_room_grow_with_the_interface_size(int width, int height, float least, string shot)
    {
        using var window = new WindowSession(width: width, height: height);
        window.Seconds(0.4f);
        window.ReachStart();
        window.Seconds(0.5f);
        var grown = new List<string>();
        void Judge(string name, RectTransform piece)
        {
            var plain = piece.GetScreenRect();
            AccessSettings.UiScale.Value = 150;
            window.Frames(2);
            var big = piece.GetScreenRect();
            window.Shot(name + "-150" + shot);
            AccessSettings.UiScale.Value = 100;
            window.Frames(2);
            grown.Add($"{name} {big.Width / plain.Width:0.00}");
            Assert.True(big.Width / plain.Width >= least, $"{name} grew only {big.Width / plain.Width:0.00} at 150 % ({string.Join(", ", grown)})");
            Assert.True(big.X >= 0f && big.Y >= 0f && big.XMax <= width && big.YMax <= height, $"{name} left the window at 150 %: {big}");
        }

        Judge("start", StartupRun.ButtonOf<StartGameButton>().GetComponent<RectTransform>()!);

        window.Click(StartupRun.ButtonOf<StoreOpener>());
        window.Seconds(0.6f);
        var store = GameObject.FindObjectOfType<StoreOpener>()!._store!;
        Judge("store", store.Transform.Find("Card")!.GetComponent<RectTransform>()!);
        window.Click(StartupRun.ButtonOf<CloseStoreButton>());
        window.Seconds(0.5f);

        UI.Instance!.Open(PanelId.ChestsScreen);
        window.Seconds(1.2f);
        Judge("chest-room", StartupRun.LivePanel(PanelId.ChestsScreen).Transform.Find("Card")!.GetComponent<RectTransform>()!);
        Assert.True(window.Problems.Count == 0, string.Join("\n", window.Problems));
    }
}
