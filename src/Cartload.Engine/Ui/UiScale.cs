using System.Numerics;
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// The player's interface size on top of the canvases' own fit to the window. The blocks of every
/// growing canvas (the elements pinned to one point of a stretched panel: cards, buttons, chips,
/// icons, labels) grow together about their anchor points, by the largest factor up to
/// <see cref="Player"/> at which no block that was clear of another touches it and none that was
/// inside the window leaves it. Whatever of the factor the window has no room for goes to the text,
/// which grows inside its box as far as the box allows. What a full-window dimmer covers does not
/// count: it is out of sight.
/// </summary>
public static class UiScale
{
    /// <summary>Gap, canvas units, that growth may close two blocks (or a block and the window's edge) down to, not further.</summary>
    public const float Margin = 12f;

    private static readonly List<Block> Blocks = new(128);
    private static float _player = 1f;

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        _player = 1f;
        Growth = 1f;
        Blocks.Clear();
    };
#pragma warning restore CA2255

    /// <summary>The size the player asked for, default 1, in [1, 2].</summary>
    public static float Player
    {
        get => _player;
        set => _player = Math.Clamp(value, 1f, 2f);
    }

    /// <summary>The factor the blocks grew by at the last <see cref="Solve"/>; 1 until then.</summary>
    public static float Growth { get; private set; } = 1f;

    /// <summary>
    /// Grows the blocks for the window as it is now. Run once a frame before the screen canvases are
    /// drawn; the pointer then meets what was drawn.
    /// </summary>
    public static void Solve()
    {
        Blocks.Clear();
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is { GrowsWithPlayer: true, RenderMode: RenderMode.ScreenSpace } c)
            {
                Collect(c, c.GameObject, CanvasGroup.ParentAlpha(c.GameObject), isRoot: true);
            }
        }

        var g = MathF.Max(1f, Limit(_player));
        for (var i = 0; i < Blocks.Count; i++)
        {
            Blocks[i].Rect.Grow = g;
        }

        Growth = g;
    }

    private static float Limit(float g)
    {
        var window = new Vector2(MathF.Max(1, Screen.Width), MathF.Max(1, Screen.Height));
        for (var i = 0; i < Blocks.Count; i++)
        {
            var a = Blocks[i];
            if (!a.InSight)
            {
                continue;
            }

            // Window pixels, y down: each edge moves linearly with the factor, away from the anchor.
            g = Inside(g, a.Anchor.X, a.Min.X - a.Anchor.X, a.Margin);
            g = Inside(g, window.X - a.Anchor.X, a.Anchor.X - a.Max.X, a.Margin);
            g = Inside(g, a.Anchor.Y, a.Min.Y - a.Anchor.Y, a.Margin);
            g = Inside(g, window.Y - a.Anchor.Y, a.Anchor.Y - a.Max.Y, a.Margin);
            for (var j = i + 1; j < Blocks.Count; j++)
            {
                if (Blocks[j].InSight)
                {
                    g = MathF.Min(g, Apart(a, Blocks[j], g));
                }
            }
        }

        return g;
    }

    /// <summary>The largest factor up to <paramref name="g"/> that keeps two blocks that are apart at 1 apart.</summary>
    private static float Apart(in Block a, in Block b, float g)
    {
        var margin = MathF.Min(a.Margin, b.Margin);

        // A gap on either side along either axis keeps them apart; each gap is c + k * factor.
        Span<float> c = [b.Anchor.X - a.Anchor.X, a.Anchor.X - b.Anchor.X, b.Anchor.Y - a.Anchor.Y, a.Anchor.Y - b.Anchor.Y];
        Span<float> k =
        [
            (b.Min.X - b.Anchor.X) - (a.Max.X - a.Anchor.X),
            (a.Min.X - a.Anchor.X) - (b.Max.X - b.Anchor.X),
            (b.Min.Y - b.Anchor.Y) - (a.Max.Y - a.Anchor.Y),
            (a.Min.Y - a.Anchor.Y) - (b.Max.Y - b.Anchor.Y),
        ];
        var best = -1f;
        for (var s = 0; s < 4; s++)
        {
            if (c[s] + k[s] >= -0.5f)
            {
                best = MathF.Max(best, Keep(g, c[s], k[s], margin));
            }
        }

        // Blocks laid over each other on purpose stay as they were designed.
        return best < 0f ? g : best;
    }

    /// <summary>As <see cref="Keep"/> for an edge of the window; a block that starts past the edge is left to its design.</summary>
    private static float Inside(float g, float c, float k, float margin) => c + k < 0f ? g : Keep(g, c, k, margin);

    /// <summary>The largest factor up to <paramref name="g"/> at which the gap c + k * factor stays at least its value at 1, or the margin.</summary>
    private static float Keep(float g, float c, float k, float margin)
    {
        if (k >= 0f)
        {
            return g;
        }

        var floor = MathF.Min(c + k, margin);
        return MathF.Min(g, (floor - c) / k);
    }

    private static void Collect(Canvas canvas, GameObject go, float parentAlpha, bool isRoot)
    {
        if (!go.ActiveInHierarchy || (!isRoot && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }))
        {
            return;
        }

        var alpha = CanvasGroup.ApplyOwn(go, parentAlpha, out _);
        if (alpha <= 0f)
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        if (rt is not null && !isRoot && rt.AnchorMin == rt.AnchorMax)
        {
            if (!rt.KeepsSize)
            {
                Blocks.Add(Block.Of(canvas, rt));
            }

            return;
        }

        if (rt is not null && !isRoot && CoversWindow(canvas, go, rt, alpha))
        {
            for (var i = 0; i < Blocks.Count; i++)
            {
                Blocks[i] = Blocks[i] with { InSight = false };
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(canvas, t.GetChild(i).GameObject, alpha, isRoot: false);
        }
    }

    private static bool CoversWindow(Canvas canvas, GameObject go, RectTransform rt, float alpha)
    {
        if (go.GetComponent<Image>() is not { IsActiveAndEnabled: true } image || image.Color.A * image.Tint.A * alpha < 0.5f)
        {
            return false;
        }

        var r = rt.GetWorldRect();
        var size = canvas.Size;
        return r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= size.X - 0.5f && r.YMax >= size.Y - 0.5f;
    }

    /// <summary>One block at factor 1, in window pixels (y down): its anchor point and its rect, own scale left out.</summary>
    private readonly record struct Block(RectTransform Rect, Vector2 Anchor, Vector2 Min, Vector2 Max, float Margin, bool InSight)
    {
        public static Block Of(Canvas canvas, RectTransform rt)
        {
            var parent = rt.ParentRect(out _);
            var area = parent?.GetWorldRect() ?? new Rect(Vector2.Zero, canvas.Size);
            var anchor = area.Min + (area.Size * rt.AnchorMin);
            var min = anchor + rt.AnchoredPosition - (rt.SizeDelta * rt.Pivot);
            var max = min + rt.SizeDelta;
            var a = canvas.CanvasToScreen(anchor);
            var p = canvas.CanvasToScreen(min);
            var q = canvas.CanvasToScreen(max);
            return new Block(rt, a, Vector2.Min(p, q), Vector2.Max(p, q), UiScale.Margin * canvas.ScaleFactor, true);
        }
    }
}
