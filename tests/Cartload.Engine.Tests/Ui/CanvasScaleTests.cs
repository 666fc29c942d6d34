using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Engine.Tests.Ui;

[Collection("Host")]
public sealed class CanvasScaleTests : IDisposable
{
    public CanvasScaleTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    // Window, and the canvas units it shows with a 1080 x 1920 reference and 1440 as the shortest height.
    [Theory]
    [InlineData(540, 960, 1080, 1920)] // the reference's own shape: all of it
    [InlineData(400, 960, 1080, 2592)] // narrower: the whole width stays, more height shows
    [InlineData(1280, 720, 2560, 1440)] // landscape: the shortest height, so everything is drawn larger
    [InlineData(1500, 500, 4320, 1440)]
    [InlineData(1000, 1000, 1440, 1440)] // square: landscape's height already
    [InlineData(1000, 1280, 1312.5, 1680)] // between portrait and square: a height between the two
    public void A_shaped_canvas_shows_the_whole_width_and_between_the_reference_and_the_shortest_height(int width, int height, float unitsWide, float unitsHigh)
    {
        Screen.SetSize(width, height);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ShortestHeight = 1440f;

        Assert.Equal(unitsWide, canvas.Size.X, 0.5f);
        Assert.Equal(unitsHigh, canvas.Size.Y, 0.5f);
    }

    [Fact]
    public void Between_the_reference_shape_and_a_square_the_shown_height_shrinks_steadily()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ShortestHeight = 1440f;
        var last = float.MaxValue;
        for (var w = 540; w <= 960; w += 20)
        {
            Screen.SetSize(w, 960);
            var high = canvas.Size.Y;
            Assert.True(high <= last + 0.01f, $"at {w} x 960 the canvas shows {high:0} units high, more than the narrower {last:0}");
            last = high;
        }
    }

    [Fact]
    public void Without_a_shortest_height_the_canvas_follows_the_window_height_alone()
    {
        Screen.SetSize(1280, 720);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        Assert.Equal(1920f, canvas.Size.Y, 0.5f);
        Assert.Equal(720f / 1920f, canvas.ScaleFactor, 1e-4f);
    }
}
