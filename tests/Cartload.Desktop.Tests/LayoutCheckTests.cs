/*
 * Feeds hand-made lists of drawn elements to LayoutCheck.Inspect and compares the problems it
 * returns with the fault expected. The constructor resets the host and sets the window size before
 * a case runs, and Dispose resets it again, because both are process-wide. Element builds a real
 * scene object at a window rect, and the test pairs it with the rect, font size and clip that a
 * renderer would have recorded. The order of the list matters: later entries are drawn over
 * earlier ones.
 */
using System.Numerics;
using Cartload.Desktop.Rendering;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Rect = Cartload.Engine.Ui.Rect;

namespace Cartload.Desktop.Tests;

/// <summary>
/// The layout judge on hand-placed frames in a 1000 x 1000 window: each case draws a card with a
/// caption, then one more thing, and names the fault the judge must report (or none).
/// </summary>
[Collection("Host")]
public sealed class LayoutCheckTests : IDisposable
{
    private static readonly Rect CardRect = new(100, 100, 800, 800);
    private static readonly Rect CaptionRect = new(200, 200, 300, 50);

    public LayoutCheckTests()
    {
        Host.Reset();
        Screen.SetSize(1000, 1000);
    }

    public void Dispose() => Host.Reset();

    /// <summary>
    /// The second value is a fragment of the expected message, and null means that no problem at
    /// all may be reported.
    /// </summary>
    public static TheoryData<string, string?> Cases() => new()
    {
        { "nothing else", null },
        { "a second text across the caption", "overlap" },
        { "a second text beside the caption", null },
        { "a picture under the caption", "lies over the picture" },
        { "the caption on a badge drawn over a picture", null },
        { "a caption that runs past the card", "runs out of its panel" },
        { "a caption past the window's edge", "runs out of the window" },
        { "a dimmer over the card, then a text where the caption is", null },
        { "a caption half cut by its list", "cut off" },
        { "a caption wholly scrolled out of its list", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_judge_names_each_fault_a_player_would_see_and_passes_what_reads_well(string scene, string? fault)
    {
        // One canvas unit a pixel, so the boxes placed here are the ones drawn.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1000, 1000));
        var card = Element<Image>(canvas.GameObject, "Card", CardRect);
        var drawn = new List<DrawnElement> { new(card, CardRect, 0f, null) };
        var caption = Element<Text>(card.GameObject, "Caption", CaptionRect);
        caption.Value = "CARGO";
        // The drawn rect is passed in apart from the element's own, so a case can move or clip the
        // caption without building it again.
        DrawnElement Caption(Rect r, Rect? clip = null) => new(caption, r, 20f, clip);

        switch (scene)
        {
            case "nothing else":
                drawn.Add(Caption(CaptionRect));
                break;
            // The caption spans x 200 to 500 and y 200 to 250; this text starts at (400, 220), so
            // they share an area of 100 x 30.
            case "a second text across the caption":
                drawn.Add(Caption(CaptionRect));
                drawn.Add(new(Element<Text>(card.GameObject, "Other", new Rect(400, 220, 200, 50)), new Rect(400, 220, 200, 50), 20f, null));
                break;
            // The second text starts at y 260, ten pixels below the caption's lower edge at 250.
            case "a second text beside the caption":
                drawn.Add(Caption(CaptionRect));
                drawn.Add(new(Element<Text>(card.GameObject, "Other", new Rect(200, 260, 300, 50)), new Rect(200, 260, 300, 50), 20f, null));
                break;
            // The picture covers x 300 to 400 and y 150 to 250, so it lies behind the middle of
            // the caption.
            case "a picture under the caption":
                drawn.Add(new(Picture(card.GameObject, new Rect(300, 150, 100, 100)), new Rect(300, 150, 100, 100), 0f, null));
                drawn.Add(Caption(CaptionRect));
                break;
            // The badge reaches ten pixels beyond the caption on each side and is listed between
            // picture and caption. The caption also becomes its child, so the badge is the panel
            // it belongs to.
            case "the caption on a badge drawn over a picture":
                drawn.Add(new(Picture(card.GameObject, new Rect(300, 150, 100, 100)), new Rect(300, 150, 100, 100), 0f, null));
                var badge = Element<Image>(card.GameObject, "Badge", new Rect(190, 190, 320, 70));
                caption.Transform.SetParent(badge.Transform, worldPositionStays: false);
                drawn.Add(new(badge, new Rect(190, 190, 320, 70), 0f, null));
                drawn.Add(Caption(CaptionRect));
                break;
            // The caption ends at x 950, past the card's edge at 900 but still inside the window,
            // so the panel is what it leaves.
            case "a caption that runs past the card":
                drawn.Add(Caption(new Rect(700, 200, 250, 50)));
                break;
            // Here the right edge is 1200 in a window 1000 wide.
            case "a caption past the window's edge":
                drawn.Add(Caption(new Rect(900, 200, 300, 50)));
                break;
            // The popup has the caption's very rect, which would count as an overlap if the dimmer
            // listed between them did not set the covered caption aside.
            case "a dimmer over the card, then a text where the caption is":
                drawn.Add(Caption(CaptionRect));
                var dim = Element<Image>(canvas.GameObject, "Dim", new Rect(0, 0, 1000, 1000));
                dim.Color = new Color(0f, 0f, 0f, 0.7f);
                drawn.Add(new(dim, new Rect(0, 0, 1000, 1000), 0f, null));
                drawn.Add(new(Element<Text>(dim.GameObject, "Popup", CaptionRect), CaptionRect, 20f, null));
                break;
            // The clip starts at y 225, halfway down a caption that runs from 200 to 250.
            case "a caption half cut by its list":
                drawn.Add(Caption(CaptionRect, new Rect(100, 225, 800, 600)));
                break;
            // The clip starts at y 400, below the whole caption, so nothing of it shows and there
            // is nothing to report.
            case "a caption wholly scrolled out of its list":
                drawn.Add(Caption(CaptionRect, new Rect(100, 400, 800, 400)));
                break;
        }

        var found = LayoutCheck.Inspect(drawn, 1000, 1000);

        // A clean case must yield an empty list, while a faulty one needs just one matching
        // message and tolerates others beside it.
        if (fault is null)
        {
            Assert.True(found.Problems.Count == 0, string.Join("\n", found.Problems));
        }
        else
        {
            Assert.Contains(found.Problems, p => p.Contains(fault, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_smallest_text_is_the_least_font_size_drawn()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var big = Element<Text>(canvas.GameObject, "Big", new Rect(0, 0, 100, 40));
        var small = Element<Text>(canvas.GameObject, "Small", new Rect(0, 100, 100, 40));
        small.Value = "fine print";

        // The sizes compared are the drawn ones given here, 30 and 11, and the text's value must
        // be named with the smaller.
        var found = LayoutCheck.Inspect([new(big, new Rect(0, 0, 100, 40), 30f, null), new(small, new Rect(0, 100, 100, 12), 11f, null)], 1000, 1000);

        Assert.Equal(11f, found.SmallestTextPixels);
        Assert.Contains("fine print", found.SmallestText, StringComparison.Ordinal);
    }

    /// <summary>An element placed at a window rect (y down), so the judge finds the same box the renderer would.</summary>
    private static T Element<T>(GameObject parent, string name, Rect windowRect) where T : Graphic, new()
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        var parentRect = parent.GetComponent<RectTransform>()!.GetWorldRect();
        // Window rects count y downwards and the scene counts it upwards, so the centre is
        // flipped: the caption's (200, 200, 300, 50) gives (350, 775) in a window 1000 high.
        var centre = new Vector2(windowRect.X + (windowRect.Width / 2f), Screen.Height - windowRect.Y - (windowRect.Height / 2f));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = windowRect.Size;
        // With both anchors at zero the position counts from the parent's lower-left corner. For
        // the caption in a card whose corner is (100, 100), that is (250, 675).
        rt.AnchoredPosition = centre - parentRect.Min;
        return go.AddComponent<T>();
    }

    private static Image Picture(GameObject parent, Rect windowRect)
    {
        var image = Element<Image>(parent, "Picture", windowRect);
        image.Sprite = new Sprite("ui/star.png");
        image.PreserveAspect = true;
        return image;
    }
}
