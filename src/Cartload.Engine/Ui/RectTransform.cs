using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// The layout rectangle of an interface element, in canvas units with y up. It sits beside the
/// object's <see cref="Core.Transform"/>, whose hierarchy gives the parent; the nearest parent with a
/// rect (or the canvas) is the reference. The anchors pick two points of the parent's rect as
/// fractions (0,0 bottom-left to 1,1 top-right); <see cref="AnchoredPosition"/> places the
/// <see cref="Pivot"/> relative to the anchors, and <see cref="SizeDelta"/> is the size beyond the
/// anchors' spread (the size itself when both anchors coincide). The transform's local scale (x, y)
/// scales the element and its children about the pivot; its local position and rotation are not used
/// for layout. On a canvas's own object the rect is the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rect; default (0.5, 0.5).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rect; default (0.5, 0.5).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the element is placed and scaled by, as a fraction of its own rect; default (0.5, 0.5).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' spread, canvas units; default 100 x 100.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// Kept out of the player's interface size (<see cref="UiScale"/>); default false. For elements
    /// that code places at window points, such as labels that follow the 3D scene.
    /// </summary>
    public bool KeepsSize { get; set; }

    /// <summary>
    /// How much <see cref="UiScale"/> grows this element about its anchor point, with its offset
    /// from that point; 1 unless it is a block that the interface size grows.
    /// </summary>
    [field: NonSerialized]
    public float Grow { get; internal set; } = 1f;

    /// <summary>The product of <see cref="Grow"/> on this element and every rect above it.</summary>
    public float Growth
    {
        get
        {
            var g = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<RectTransform>() is { } rt)
                {
                    g *= rt.Grow;
                }
            }

            return g;
        }
    }

    /// <summary>The rect in its own space, relative to the pivot (its Min is -Pivot x size).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-size * Pivot, size);
        }
    }

    public float Width => ComputeSize().X;

    public float Height => ComputeSize().Y;

    /// <summary>Distance of the lower-left corner from the lower-left anchor, canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor, canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Fills the parent's rect exactly (anchors at its corners, no offsets).</summary>
    public void StretchToParent() => StretchToParent(0, 0, 0, 0);

    /// <summary>Fills the parent's rect minus margins, canvas units.</summary>
    public void StretchToParent(float left, float bottom, float right, float top)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Pins the element to one point of its parent (anchors together) with a size and a position.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>
    /// The rect in canvas units measured from the canvas's bottom-left corner, with every scale
    /// above and on this element applied.
    /// </summary>
    public Rect GetWorldRect()
    {
        var r = Rect;
        var min = LocalToCanvas(r.Min);
        var max = LocalToCanvas(r.Max);
        return Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>
    /// The rect in window pixels for a screen-space canvas: X and Y are the top-left corner, y down,
    /// as a 2D renderer wants it.
    /// </summary>
    public Rect GetScreenRect()
    {
        var canvas = FindCanvas();
        var world = GetWorldRect();
        return canvas is null ? world : canvas.CanvasToScreen(world);
    }

    /// <summary>A point of this element's own space (relative to its pivot) in canvas units from the canvas's bottom-left.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        var p = local;
        for (var rt = this; ;)
        {
            var canvas = rt.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return p + (canvas.Size * rt.Pivot);
            }

            var parent = rt.ParentRect(out var parentCanvas);
            var parentRect = parent?.Rect ?? new Rect(Vector2.Zero, parentCanvas?.Size ?? DefaultSize);
            p = rt.PivotIn(parentRect) + (p * rt.Scale2D);
            if (parent is null)
            {
                return p;
            }

            rt = parent;
        }
    }

    /// <summary>A point in canvas units (from the canvas's bottom-left) in this element's own space, relative to its pivot.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        var origin = LocalToCanvas(Vector2.Zero);
        var unitX = LocalToCanvas(Vector2.UnitX) - origin;
        var unitY = LocalToCanvas(Vector2.UnitY) - origin;
        var d = canvasPoint - origin;
        return new Vector2(
            MathF.Abs(unitX.X) < 1e-9f ? 0 : d.X / unitX.X,
            MathF.Abs(unitY.Y) < 1e-9f ? 0 : d.Y / unitY.Y);
    }

    /// <summary>The canvas this element belongs to: the nearest one on it or above it.</summary>
    public Canvas? FindCanvas() => GetComponentInParent<Canvas>();

    /// <summary>The nearest rect above this one (objects without a rect in between are passed over).</summary>
    public RectTransform? ParentRect(out Canvas? canvas)
    {
        canvas = null;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            var c = t.GameObject.GetComponent<Canvas>();
            if (rt is not null)
            {
                canvas = c;
                return rt;
            }

            if (c is not null)
            {
                canvas = c;
                return null;
            }
        }

        return null;
    }

    private static Vector2 DefaultSize => new(1080, 1920);

    private Vector2 Scale2D
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y) * Grow;
        }
    }

    private Vector2 PivotIn(Rect parentRect)
    {
        var a0 = parentRect.Min + (parentRect.Size * AnchorMin);
        var a1 = parentRect.Min + (parentRect.Size * AnchorMax);
        return a0 + ((a1 - a0) * Pivot) + (AnchoredPosition * Grow);
    }

    private Vector2 ComputeSize()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null)
        {
            return canvas.Size;
        }

        var parent = ParentRect(out var parentCanvas);
        var parentSize = parent?.ComputeSize() ?? parentCanvas?.Size ?? DefaultSize;
        var size = (parentSize * (AnchorMax - AnchorMin)) + SizeDelta;
        return Vector2.Max(size, Vector2.Zero);
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + (SizeDelta * Pivot);
    }
}
