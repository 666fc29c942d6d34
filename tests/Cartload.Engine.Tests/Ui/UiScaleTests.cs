using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Engine.Tests.Ui;

/// <summary>The player's interface size: blocks grow together as far as the window and their neighbours allow.</summary>
[Collection("Host")]
public sealed class UiScaleTests : IDisposable
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public UiScaleTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    // Window, a centred card's size (canvas units), the size asked for, and the growth expected: the
    // canvas is 2560 x 1440 units at 1280 x 720 and 1080 x 1920 at 540 x 960; 12 units stay free at the edges.
    [Theory]
    [InlineData(1280, 720, 900f, 700f, 1.5f, 1.5f)] // room to spare: the whole factor
    [InlineData(1280, 720, 900f, 700f, 1.25f, 1.25f)]
    [InlineData(1280, 720, 900f, 1300f, 1.5f, 1416f / 1300f)] // the height stops it
    [InlineData(540, 960, 960f, 700f, 1.5f, 1056f / 960f)] // a portrait window: the width stops it
    [InlineData(540, 960, 1070f, 700f, 1.5f, 1f)] // closer to the edge than the margin: stays as designed
    [InlineData(1280, 720, 900f, 700f, 1f, 1f)]
    public void A_centred_card_grows_by_the_setting_as_far_as_the_window_leaves_room(int width, int height, float w, float h, float asked, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = GrowingCanvas();
        var card = Block(canvas, Middle, new Vector2(w, h), Vector2.Zero);
        UiScale.Player = asked;

        UiScale.Solve();

        Assert.Equal(expected, UiScale.Growth, 0.002f);
        Assert.Equal(expected, card.Grow, 0.002f);
        var r = card.GetWorldRect();
        Assert.Equal(w * expected, r.Width, 0.5f);
        Assert.Equal(canvas.Size / 2f, r.Center);
    }

    [Fact]
    public void Neighbours_stop_at_the_margin_and_a_corner_block_grows_away_from_its_corner()
    {
        Screen.SetSize(1280, 720);
        var canvas = GrowingCanvas();

        // A chip 100 units from the top-left corner; a second one 76 units to its right.
        var chip = Block(canvas, TopLeft, new Vector2(300f, 100f), new Vector2(250f, -150f));
        var next = Block(canvas, TopLeft, new Vector2(300f, 100f), new Vector2(626f, -150f));
        UiScale.Player = 1.5f;

        UiScale.Solve();

        // Both grow about the corner, so the gap between them grows with them.
        Assert.Equal(1.5f, UiScale.Growth, 0.002f);
        var r = chip.GetWorldRect();
        Assert.Equal(100f * 1.5f, r.X, 0.5f);
        Assert.Equal(1440f - (100f * 1.5f), r.YMax, 0.5f);
        Assert.True(next.GetWorldRect().X - r.XMax >= 76f, "the chips closed up");

        // A label pinned to the middle, 30 units under the chip: the two grow towards each other.
        var label = Block(canvas, Middle, new Vector2(400f, 200f), new Vector2(-1030f, 390f));
        UiScale.Solve();

        var gap = chip.GetWorldRect().Y - label.GetWorldRect().YMax;
        Assert.InRange(UiScale.Growth, 1.01f, 1.49f);
        Assert.Equal(UiScale.Margin, gap, 0.5f);
    }

    [Fact]
    public void What_a_dimmer_covers_does_not_hold_back_the_card_over_it_yet_grows_along()
    {
        Screen.SetSize(1280, 720);
        var canvas = GrowingCanvas();
        var under = Stretched(canvas.GameObject, "Start");
        var tight = Block(under, Middle, new Vector2(2540f, 1400f), Vector2.Zero);
        var overlay = Stretched(canvas.GameObject, "Overlay");
        var dim = Stretched(overlay, "Dim");
        dim.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.7f));
        var card = Block(overlay, Middle, new Vector2(800f, 600f), Vector2.Zero);
        UiScale.Player = 1.5f;

        UiScale.Solve();

        Assert.Equal(1.5f, card.Grow, 0.002f);
        Assert.Equal(1.5f, tight.Grow, 0.002f);

        // Without the dimmer the start panel's block fills the window and nothing can grow.
        dim.SetActive(false);
        UiScale.Solve();
        Assert.Equal(1f, UiScale.Growth, 0.002f);
    }

    [Fact]
    public void Blocks_laid_over_each_other_and_blocks_that_keep_their_size_do_not_hold_growth_back()
    {
        Screen.SetSize(1280, 720);
        var canvas = GrowingCanvas();
        var button = Block(canvas, Middle, new Vector2(400f, 150f), Vector2.Zero);
        var badge = Block(canvas, Middle, new Vector2(80f, 80f), new Vector2(200f, 75f));
        // 20 units under the top edge: were it counted, nothing could grow.
        var pop = Block(canvas, Vector2.Zero, new Vector2(200f, 80f), new Vector2(2400f, 1380f));
        pop.KeepsSize = true;
        var plain = new GameObject("Plain canvas").AddComponent<Canvas>();
        var other = Block(plain, Middle, new Vector2(400f, 150f), Vector2.Zero);
        UiScale.Player = 1.5f;

        UiScale.Solve();

        Assert.Equal(1.5f, button.Grow, 0.002f);
        Assert.Equal(1.5f, badge.Grow, 0.002f);
        Assert.Equal(1f, pop.Grow);
        Assert.Equal(1f, other.Grow);
    }

    [Fact]
    public void The_pointer_meets_the_grown_button()
    {
        Screen.SetSize(1280, 720);
        var canvas = GrowingCanvas();
        var button = Block(canvas, Middle, new Vector2(400f, 200f), Vector2.Zero);
        button.GameObject.AddComponent<Image>();
        UiScale.Player = 1.5f;

        // 280 units right of the middle: past the designed half width of 200, inside the grown 300.
        var point = canvas.CanvasToScreen(new Vector2(1280f + 280f, 720f));
        Assert.Null(EventSystem.Current.Raycast(point));
        UiScale.Solve();
        Assert.Same(button.GameObject, EventSystem.Current.Raycast(point));
    }

    private static Canvas GrowingCanvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ShortestHeight = 1440f;
        canvas.GrowsWithPlayer = true;
        return canvas;
    }

    private static GameObject Stretched(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().StretchToParent();
        return go;
    }

    private static RectTransform Block(Canvas canvas, Vector2 anchor, Vector2 size, Vector2 at) => Block(canvas.GameObject, anchor, size, at);

    private static RectTransform Block(GameObject parent, Vector2 anchor, Vector2 size, Vector2 at)
    {
        var go = new GameObject("Block", parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(anchor, size, at);
        return rt;
    }
}
