namespace Cartload.Game.Tests.Screens;

/// <summary>
/// Every screen laid out in real windows of five shapes at each interface size: no text over another
/// text or a picture, none out of its panel or the window, and text large enough to read on a small
/// landscape screen.
/// </summary>
[Collection("Host")]
public sealed class LayoutWindowTests
{
    public static TheoryData<int, int> Sizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in LayoutSweep.Sizes)
        {
            data.Add(w, h);
        }

        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_keeps_its_texts_apart_inside_their_panels_and_readable(int width, int height)
    {
        var screens = LayoutSweep.Run(width, height, scales: LayoutSweep.Scales);

        Console.WriteLine(string.Join("\n", screens.Select(s => $"GROWTH {width}x{height} {s.Name} {s.Scale}: {s.Growth:0.00}")));
        var faults = LayoutSweep.Faults(screens, width, height).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.All(screens, s => Assert.True(s.Found.SmallestText is not null, $"{s.Name} drew no text at all"));

        var least = LayoutSweep.LeastTextPixels(width, height);
        var small = screens.Where(s => s.Found.SmallestTextPixels < least).Select(s => $"{s.Name} at {s.Scale} %: {s.Found.SmallestText} is {s.Found.SmallestTextPixels:0.0} px");
        Assert.Empty(small);
    }
}
