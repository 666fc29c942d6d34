using Cartload.Content.Screens;
using Cartload.Content.Templates;
using Cartload.Desktop;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Screens;
using Chest;
using Modules.Saves;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Economy;

/// <summary>
/// The store in a real 540 x 960 window, with real clicks and a real drag: open it from the start
/// panel, drag to the next page, roll the random unlock, close it, and find the skin's paint on the
/// cart in the level behind the start panel. Also the pictures of the gift at 100, a skin prize in
/// the chest room and the cart in three skins. CARTLOAD_SCREENSHOTS names a folder to keep them in.
/// </summary>
[Collection("Host")]
public sealed class StoreWindowTests : IDisposable
{
    private readonly WindowSession _window = new();

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void A_player_opens_the_store_drags_to_the_next_page_rolls_a_skin_and_sees_it_on_the_cart()
    {
        ReachStart();
        var bareRed = RedShare(CartShot("cart-classic"));

        // The rest of the second page already owned, so the roll has one outcome.
        foreach (var skin in ContentLibrary.Shipped.Skins.CoinsB.Where(s => s.Id != "fire"))
        {
            Saves.StoreItem(skin).IsLocked = false;
        }

        Saves.SoftCurrency.Value = SkinSet.SecondPagePrice + 20;
        _window.Click(StartupRun.ButtonOf<StoreOpener>());
        _window.Seconds(0.4f);
        var strip = GameObject.FindObjectOfType<StoreScrollSnap>()!;
        var view = strip.GetComponent<RectTransform>()!.GetScreenRect();
        _window.Shot("store", (WindowSession.Face(StartupRun.ButtonOf<OpenStoreItemButton>()), ScreenStyle.Go));

        var y = view.Y + (view.Height / 2f);
        _window.Drag((view.X + (view.Width * 0.75f), y), (view.X + (view.Width * 0.25f), y), 12);
        _window.Seconds(0.4f);
        Assert.Equal(1, strip.CurrentIndex);

        var roll = StartupRun.ButtonOf<OpenStoreItemButton>();
        _window.Click(roll);
        _window.Shot("store-roulette");
        _window.Until(() => !roll.GetComponent<OpenStoreItemButton>()!.IsRolling);
        Assert.Equal("fire", Saves.SelectedStoreItem.Value);
        Assert.Equal(20, Saves.SoftCurrency.Value);

        _window.Click(StartupRun.ButtonOf<CloseStoreButton>());
        _window.Seconds(0.5f);
        Assert.Equal((int)PanelId.GameStart, UI.Instance!.CurrentPanelId);
        var dressed = RedShare(CartShot("cart-fire"));
        Assert.True(dressed > bareRed + 0.02, $"the fire skin's red shows on the cart ({bareRed:P1} red before, {dressed:P1} after)");
        Assert.True(_window.Problems.Count == 0, string.Join("\n", _window.Problems));
    }

    [WindowFact]
    public void The_gift_at_100_a_skin_prize_in_the_chest_room_and_the_cart_in_other_skins_are_drawn()
    {
        ReachStart();
        foreach (var skin in new[] { "taxi", "golden", "party" })
        {
            Saves.SelectedStoreItem.Value = skin;
            StoreController.onChangedItem?.Invoke();
            _window.Seconds(0.6f);
            CartShot("cart-" + skin);
        }

        Saves.GiftProgress.Value = 80;
        UI.Instance!.Open(PanelId.GiftProgress);
        _window.Seconds(1.6f);
        _window.Shot("gift-full", (WindowSession.Face(StartupRun.ButtonOf<GiftReceiveButton>()), ScreenStyle.Go));

        UI.Instance.Open(PanelId.ChestsScreen);
        _window.Seconds(1.2f);
        var room = GameObject.FindObjectOfType<ChestController>()!;
        var prize = room.ChestItems.OfType<ChestStoreItem>().Single();
        prize.Unlock();
        _window.Seconds(0.6f);
        _window.Shot("chest-room-skin");
        Assert.Equal(prize.ID, Saves.SelectedStoreItem.Value);
        Assert.True(_window.Problems.Count == 0, string.Join("\n", _window.Problems));
    }

    private void ReachStart()
    {
        _window.Seconds(0.3f);
        _window.Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        var curtain = GameObject.FindObjectOfType<LoadingProgress>()!.Transform.Find("Loading Screen")!.GameObject;
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart && !curtain.ActiveSelf);
        _window.Seconds(0.5f);
    }

    private (int Width, int Height, Raylib_cs.Color[] Pixels) CartShot(string name)
    {
        (int, int, Raylib_cs.Color[]) captured = default;
        _window.Shot(name);
        _window.Capture(c => captured = c);
        return captured;
    }

    /// <summary>Share of strongly red pixels in the middle band of the window, where the start view shows the cart.</summary>
    private static float RedShare((int Width, int Height, Raylib_cs.Color[] Pixels) shot)
    {
        var (w, h, pixels) = shot;
        var red = 0;
        var all = 0;
        for (var y = h * 35 / 100; y < h * 80 / 100; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(y * w) + x];
                all++;
                if (p.R > 150 && p.G < 90 && p.B < 90)
                {
                    red++;
                }
            }
        }

        return all == 0 ? 0f : (float)red / all;
    }

}
