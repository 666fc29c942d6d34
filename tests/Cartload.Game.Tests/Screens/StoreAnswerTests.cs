/*
 * Opens the store headless from the start panel and looks at what it tells the player. One test
 * presses the coin button and checks the saved amount, the counter and the flying coins; the other
 * searches captions and pictures for a promise of a video and checks the labels on skins won by
 * presses. Both look below the opener's _store object, mostly with inactive children included, so
 * hidden texts are judged as well.
 */
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Cartload.Game.Tests.Screens;

/// <summary>The store's coin button and video-locked skins answer a press where the player looks, and promise no video.</summary>
[Collection("Host")]
public sealed class StoreAnswerTests
{
    [Fact]
    public void The_coins_button_sends_its_coins_to_the_counter_and_shows_no_play_sign()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StoreOpener>().Press();
        run.StepSeconds(1f);
        var store = GameObject.FindObjectOfType<StoreOpener>()!._store!;
        // Collected before the press with inactive ones included, so a coin effect that is
        // switched on only by the press is in the list too.
        var flights = store.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        var coinsButton = StartupRun.ButtonOf<WatchVideoForStarsButton>();
        Assert.Null(coinsButton.Transform.Find("Face/Play"));

        var before = Saves.SoftCurrency.Value;
        coinsButton.Press();
        // Ten frames, a sixth of a second, let the counter catch up while coins are still in the
        // air. A much longer wait could find no particles left.
        run.Step(10);

        Assert.Equal(before + StoreScreen.WatchVideoCoins, Saves.SoftCurrency.Value);
        Assert.Equal(Saves.SoftCurrency.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), StartupRun.TextAt(store, "Coins/Amount").Value);
        Assert.Contains(flights, f => f.ParticleCount > 0);
    }

    [Fact]
    public void No_store_caption_or_picture_promises_a_video_and_a_skin_won_by_presses_says_tap()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StoreOpener>().Press();
        run.StepSeconds(1f);
        var store = GameObject.FindObjectOfType<StoreOpener>()!._store!;

        var captions = store.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value);
        Assert.DoesNotContain(captions, c => c.Contains("video", StringComparison.OrdinalIgnoreCase));
        // Images without a sprite give null here, which matches no path.
        var pictures = store.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Sprite?.Path);
        Assert.DoesNotContain("ui/play.png", pictures);

        var pressSkins = GameObject.FindObjectsOfType<StoreItemComponent>().Where(v => v.Settings!.VideoAdsCount > 0).ToList();
        // Assert.All passes on an empty list, so without this check the two below could succeed
        // with no such skin present.
        Assert.NotEmpty(pressSkins);
        // One label on the locked overlay must be exactly the tap sign; the others, such as a
        // count like "0/3", are free to differ.
        Assert.All(pressSkins, v => Assert.Contains(
            v._itemLockedVideo!.GetComponentsInChildren<Text>(includeInactive: true),
            t => t.Value == StoreScreen.TapSign));

        // The count is printed once, on the overlay, not again under it.
        Assert.All(pressSkins, v => Assert.Single(
            v.GetComponentsInChildren<Text>(),
            t => t.Value == $"{Saves.StoreItem(v.Settings!).GetVideoCount()}/{v.Settings!.VideoAdsCount}"));
    }
}
