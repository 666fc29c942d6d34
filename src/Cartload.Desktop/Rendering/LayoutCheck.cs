using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Rect = Cartload.Engine.Ui.Rect;

namespace Cartload.Desktop.Rendering;

/// <summary>What <see cref="LayoutCheck"/> found in one frame; the smallest text is 0 when none was drawn.</summary>
public sealed record LayoutFindings(IReadOnlyList<string> Problems, float SmallestTextPixels, string? SmallestText);

/// <summary>
/// Judges one drawn frame's screen layout as a player reads it: two texts drawn over each other, a
/// text over a picture, a text that runs out of the panel it sits on (or out of the window, or is
/// cut by the edge of a list), and the smallest text in pixels. Only what is in sight counts: a
/// full-window dimmer hides what was drawn before it, and so does an opaque panel drawn over it.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Pixels two rects may share (a glyph's edge against its neighbour's) before it counts.</summary>
    private const float Slack = 1.5f;

    public static LayoutFindings Inspect(IReadOnlyList<DrawnElement> drawn, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        var window = new Rect(0, 0, width, height);
        var inSight = InSight(drawn, window);
        var images = new Dictionary<GameObject, (Rect Rect, int Order)>();
        var order = new Dictionary<Graphic, int>();
        for (var i = 0; i < drawn.Count; i++)
        {
            var e = drawn[i];
            order[e.Graphic] = i;
            if (e.Graphic is Image && !IsPicture(e.Graphic))
            {
                images[e.Graphic.GameObject] = (e.Rect, i);
            }
        }

        var problems = new List<string>();
        var texts = new List<DrawnElement>();
        var pictures = new List<DrawnElement>();
        var smallest = float.MaxValue;
        string? smallestName = null;
        foreach (var e in inSight)
        {
            if (e.Graphic is not Text text)
            {
                if (IsPicture(e.Graphic))
                {
                    pictures.Add(e);
                }

                continue;
            }

            if (e.Rect.Width <= 0f || e.Rect.Height <= 0f)
            {
                continue;
            }

            if (e.Clip is { } clip && !Inside(e.Rect, clip))
            {
                // Scrolled wholly out of its list is out of sight; part of it is a cut-off text.
                if (Shared(e.Rect, clip) is { Width: > 0f, Height: > 0f })
                {
                    problems.Add($"{Describe(text)} is cut off by the edge of its list");
                }

                continue;
            }

            texts.Add(e);
            if (e.FontPixels < smallest)
            {
                smallest = e.FontPixels;
                smallestName = Describe(text);
            }

            if (!Inside(e.Rect, window))
            {
                problems.Add($"{Describe(text)} runs out of the window ({R(e.Rect)})");
            }
            else if (Panel(text, images) is { } panel && !Inside(e.Rect, panel.Rect.Rect))
            {
                problems.Add($"{Describe(text)} runs out of its panel '{panel.Name}' ({R(e.Rect)} in {R(panel.Rect.Rect)})");
            }
        }

        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (Overlap(texts[i], texts[j]))
                {
                    problems.Add($"{Describe((Text)texts[i].Graphic)} and {Describe((Text)texts[j].Graphic)} overlap");
                }
            }

            // A text on a badge drawn over the picture is the badge's, not the picture's.
            var badge = Panel((Text)texts[i].Graphic, images)?.Rect.Order ?? -1;
            foreach (var p in pictures)
            {
                if (badge < order[p.Graphic] && Overlap(texts[i], p))
                {
                    problems.Add($"{Describe((Text)texts[i].Graphic)} lies over the picture '{Path(p.Graphic.GameObject)}'");
                }
            }
        }

        return new LayoutFindings(problems, smallestName is null ? 0f : smallest, smallestName);
    }

    /// <summary>An icon or a skin picture: a sprite kept in its shape. Panels, bars and button faces are not pictures.</summary>
    private static bool IsPicture(Graphic g) => g is Image { Sprite: not null, PreserveAspect: true, Type: ImageType.Simple };

    private static List<DrawnElement> InSight(IReadOnlyList<DrawnElement> drawn, Rect window)
    {
        var seen = new List<DrawnElement>();
        foreach (var e in drawn)
        {
            if (e.Graphic is Image image && !IsPicture(image) && e.Clip is null)
            {
                var alpha = image.EffectiveColor.A;
                if (alpha >= 0.5f && Inside(window, e.Rect))
                {
                    seen.Clear();
                    continue;
                }

                // An opaque panel drawn later (a menu, a card) hides whatever it lies over, wholly or in part.
                if (alpha >= 0.95f)
                {
                    seen.RemoveAll(s => !IsAncestor(s.Graphic.GameObject, image.GameObject) && Shared(s.Rect, e.Rect) is { Width: > Slack, Height: > Slack });
                }
            }

            seen.Add(e);
        }

        return seen;
    }

    /// <summary>
    /// The card, button face or chip the text is printed on: the nearest painted rect above it that
    /// holds the middle of the text's box (a caption placed beside its parent is not on it).
    /// </summary>
    private static (string Name, (Rect Rect, int Order) Rect)? Panel(Text text, Dictionary<GameObject, (Rect Rect, int Order)> images)
    {
        var middle = text.RectTransform.GetScreenRect().Center;
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (images.TryGetValue(t.GameObject, out var r) && r.Rect.Contains(middle))
            {
                return (Path(t.GameObject), r);
            }
        }

        return null;
    }

    private static bool Overlap(DrawnElement a, DrawnElement b)
    {
        if (IsAncestor(a.Graphic.GameObject, b.Graphic.GameObject) || IsAncestor(b.Graphic.GameObject, a.Graphic.GameObject))
        {
            return false;
        }

        var s = Shared(a.Rect, b.Rect);
        return s.Width > Slack && s.Height > Slack;
    }

    private static bool IsAncestor(GameObject maybeAncestor, GameObject of)
    {
        for (var t = of.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject == maybeAncestor)
            {
                return true;
            }
        }

        return false;
    }

    private static Rect Shared(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static string Describe(Text t) => $"\"{t.Value.Replace('\n', ' ')}\" ({Path(t.GameObject)})";

    private static string Path(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null && parts.Count < 4; t = t.Parent)
        {
            parts.Add(t.GameObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string R(Rect r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
}
