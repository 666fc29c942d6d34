/*
 * Checks which sequences the gift components run and when, by placing counting Probe steps in
 * their lists and then switching the object on, stepping the stage's clock or clicking a button.
 */
using Cartload.Engine.Core;
using Cartload.Game.Tests.Sequences;
using Modules.ActionData;
using Varnholt;

namespace Cartload.Game.Tests.Results;

[Collection("Host")]
public sealed class RevealTests : IDisposable
{
    private readonly Stage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_reveal_plays_from_its_first_step_on_every_activation_and_a_second_play_runs_beside_the_first()
    {
        var first = new Probe();
        var last = new Probe();
        var go = new GameObject("Coins gift");
        go.SetActive(false);
        var gift = go.AddComponent<CurrencyGiftComponent>(c => c._sequences = [first, new WaitForSecond { _time = 1 }, last]);

        go.SetActive(true);
        _stage.StepSeconds(0.5f);
        // The play begun by activation is still in its one-second wait at 0.5 s, so this starts
        // another beside it. Their waits end at about 1.0 and 1.5 s, so last has run once at 1.1 s
        // and twice at 1.6 s.
        gift.ShowCurrencyGift();
        Assert.Equal(2, first.Runs);

        _stage.StepSeconds(0.6f);
        Assert.Equal(1, last.Runs);
        _stage.StepSeconds(0.5f);
        Assert.Equal(2, last.Runs);

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(3, first.Runs);
    }

    [Fact]
    public void The_win_screen_gift_opens_with_its_own_list()
    {
        var shown = new Probe();
        var opened = new Probe();
        var gift = new GameObject("Gift").AddComponent<WinScreenGiftComponent>(g =>
        {
            g._showGiftSequences = [shown];
            g._openGiftSequences = [opened];
        });
        var button = new GameObject("Open").AddComponent<WinScreenOpenGiftButton>(b => b._giftComponent = gift);

        button.Click();

        Assert.Equal((0, 1), (shown.Runs, opened.Runs));
    }
}
