using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Store;
using Modules.UI;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The screens laid out for the window's shape, headless: the store's pages as a row of six in a
/// landscape window and as two rows of three in a portrait one, and a window turned while the store
/// is open keeps the player on the page they were at, shown whole inside the page view.
/// </summary>
[Collection("Host")]
public sealed class ShapeLayoutTests
{
    [Fact]
    public void The_store_turns_with_the_window_and_keeps_the_page_the_player_was_at_in_view()
    {
        using var run = new StartupRun();
        Screen.SetSize(1280, 720);
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StoreOpener>().Press();
        run.Step(3);
        var controller = GameObject.FindObjectOfType<StoreController>()!;
        var strip = GameObject.FindObjectOfType<StoreScrollSnap>()!;
        Assert.Equal(1, Rows(controller, 0));

        strip.SnapToNext();
        Assert.True(run.StepUntil(() => !strip.IsLerping, 600), "the strip glided to the second page");
        Assert.Equal(1, strip.CurrentIndex);

        foreach (var (width, height, rows) in new[] { (540, 960, 2), (1280, 720, 1), (1000, 1000, 2) })
        {
            Screen.SetSize(width, height);
            run.Step(3);
            Assert.Equal(1, strip.CurrentIndex);
            Assert.Equal(rows, Rows(controller, 1));

            // What the page view shows is the second page, whole, and nothing of the first.
            var view = strip.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.All(PageItems(controller, 1), i => Assert.True(Inside(i, view), $"{width}x{height}: {i} is out of the page view {view}"));
            Assert.All(PageItems(controller, 0), i => Assert.False(Overlaps(i, view), $"{width}x{height}: the first page's {i} shows in {view}"));
        }

        // The page turns on from where it is.
        strip.SnapToNext();
        Assert.True(run.StepUntil(() => !strip.IsLerping, 600), "the strip glided on");
        Assert.Equal(2, strip.CurrentIndex);
        Assert.Equal((int)PanelId.GameStart, run.CurrentPanel);
    }

    private static List<Rect> PageItems(StoreController controller, int page) =>
        [.. controller.Pages[page].GetComponentsInChildren<StoreItemComponent>().Select(i => i.GetComponent<RectTransform>()!.GetScreenRect())];

    private static int Rows(StoreController controller, int page) =>
        PageItems(controller, page).Select(r => MathF.Round(r.Y)).Distinct().Count();

    private static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
