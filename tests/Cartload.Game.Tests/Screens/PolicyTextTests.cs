using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;
using Modules.Saves;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The consent window's policy link when no browser can show the page: the policy's own text comes
/// up in the game, and closing it leaves the player at ACCEPT, still unaccepted.
/// </summary>
[Collection("Host")]
public sealed class PolicyTextTests
{
    private sealed class Opener(bool starts, bool failsLater) : IWebOpenerHandler
    {
        public int Calls { get; private set; }

        public bool Open(string address)
        {
            Calls++;
            if (starts && failsLater)
            {
                // What the desktop's opener reports when its program ends badly after it started.
                WebOpener.ReportFailure("the opener found no browser");
            }

            return starts;
        }
    }

    public static TheoryData<bool, bool, bool> Openers => new()
    {
        // starts, fails later, the text shows
        { false, false, true },
        { true, true, true },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void The_text_shows_exactly_when_no_browser_showed_the_page_and_accepting_is_still_asked(bool starts, bool failsLater, bool shown)
    {
        using var run = new StartupRun();
        var opener = new Opener(starts, failsLater);
        WebOpener.Handler = opener;
        run.Step(60);

        StartupRun.ButtonOf<PolicyLink>().Press();
        var text = GameObject.FindObjectOfType<PolicyLink>()!._text!;
        run.StepUntil(() => text.ActiveSelf, (int)(PolicyLink.WatchSeconds * 60) + 30);

        Assert.Equal(1, opener.Calls);
        Assert.Equal(shown, text.ActiveSelf);
        Assert.Equal(0, Saves.PrivacyPolicy.Value);
        if (shown)
        {
            var words = text.GetComponentsInChildren<Text>().Select(t => t.Value);
            Assert.Contains(PrivacyPolicyText.Body, words);
            text.Transform.Find("Card/Close Button")!.GetComponent<Button>()!.Press();
            run.Step();
            Assert.False(text.ActiveSelf);
        }

        var consent = GameObject.FindObjectOfType<PrivacyPolicyComponent>()!._privacy!;
        Assert.True(consent.ActiveInHierarchy, "the consent window waits for ACCEPT");
    }
}
