using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// The root of a user interface. A screen-space canvas is laid out at its reference resolution
/// (portrait 1080 x 1920 by default) and scaled to the window: with <see cref="MatchWidthOrHeight"/>
/// at 1 the canvas is always <see cref="ReferenceResolution"/>.Y units high and its width follows
/// the window's shape. Canvas units run from the bottom-left corner, y up.
/// Drawing order: canvases by <see cref="SortOrder"/> (then the order they were enabled), and inside
/// one canvas the hierarchy order: a parent before its children, earlier siblings first, so later
/// siblings are on top. A canvas under another canvas is drawn on its own in that order, not by its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> ActiveList = [];
    private static int _enableCounter;

    [NonSerialized] private int _enableOrder;
    private int _sortOrder;
    private float _match = 1f;

    static Canvas()
    {
        Host.Resetting += () =>
        {
            ActiveList.Clear();
            _enableCounter = 0;
        };
    }

    /// <summary>Running canvases in drawing order (bottom first); the renderer draws them in this order.</summary>
    public static IReadOnlyList<Canvas> Active => ActiveList;

    /// <summary>Size the interface is designed for, canvas units; default 1080 x 1920.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales with the window's width, 1 with its height (default), values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// 0 (default) scales by <see cref="MatchWidthOrHeight"/> alone. Above 0 the canvas scales by the
    /// window's shape instead: it always shows the whole reference width, shows the reference height
    /// in a window of the reference's shape or narrower, and as the window widens to a square and
    /// beyond, shows fewer units in height, down to this many, so a landscape window draws the
    /// interface larger than the height alone would.
    /// </summary>
    public float ShortestHeight { get; set; }

    /// <summary>Whether the player's interface size (<see cref="UiScale"/>) grows this screen-space canvas's blocks; default false.</summary>
    public bool GrowsWithPlayer { get; set; }

    /// <summary>Screen space (default) or a flat panel in the world.</summary>
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpace;

    /// <summary>Higher canvases are drawn later (on top) and get the pointer first; default 0.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (ActiveList.Remove(this))
            {
                Insert(this);
            }
        }
    }

    /// <summary>
    /// Window pixels per canvas unit for a screen-space canvas; 1 for a world-space canvas (its
    /// transform's scale turns canvas units into world units).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace)
            {
                return 1f;
            }

            var w = MathF.Max(1, Screen.Width) / MathF.Max(1e-3f, ReferenceResolution.X);
            var h = MathF.Max(1, Screen.Height) / MathF.Max(1e-3f, ReferenceResolution.Y);
            if (ShortestHeight > 0f)
            {
                return ByShape(w);
            }

            // Blend in log space so that halving one side and doubling the other gives back scale 1.
            return MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), _match));
        }
    }

    private float ByShape(float widthScale)
    {
        var reference = ReferenceResolution;
        var referenceAspect = reference.X / MathF.Max(1e-3f, reference.Y);
        var aspect = MathF.Max(1, Screen.Width) / (float)MathF.Max(1, Screen.Height);
        var toSquare = referenceAspect >= 1f ? 1f : Math.Clamp((aspect - referenceAspect) / (1f - referenceAspect), 0f, 1f);
        var unitsHigh = float.Lerp(reference.Y, MathF.Min(reference.Y, ShortestHeight), toSquare);
        return MathF.Min(widthScale, MathF.Max(1, Screen.Height) / unitsHigh);
    }

    /// <summary>
    /// The canvas size in canvas units: the window in canvas units for screen space; for world space
    /// the size of the canvas object's rect (its <see cref="RectTransform.SizeDelta"/>), else the reference resolution.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace)
            {
                var rt = GetComponent<RectTransform>();
                return rt is not null ? rt.SizeDelta : ReferenceResolution;
            }

            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Window pixels (from the top-left, y down) to canvas units (from the bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPixel)
    {
        var s = ScaleFactor;
        return new Vector2(windowPixel.X / s, (Screen.Height - windowPixel.Y) / s);
    }

    /// <summary>Canvas units (from the bottom-left, y up) to window pixels (from the top-left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var s = ScaleFactor;
        return new Vector2(canvasPoint.X * s, Screen.Height - (canvasPoint.Y * s));
    }

    /// <summary>A rect in canvas units to window pixels: X and Y of the result are its top-left corner, y down.</summary>
    public Rect CanvasToScreen(Rect canvasRect)
    {
        var s = ScaleFactor;
        return new Rect(canvasRect.X * s, Screen.Height - (canvasRect.YMax * s), canvasRect.Width * s, canvasRect.Height * s);
    }

    /// <summary>
    /// For a world-space canvas: a point in canvas units (from the canvas's bottom-left) to world
    /// space, through the canvas object's transform, centred on the canvas rect's pivot.
    /// </summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        var pivot = GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var local = canvasPoint - (Size * pivot);
        return Transform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>
    /// Appends this canvas's visible graphics in drawing order (first drawn first). Skipped: inactive
    /// objects, disabled graphics, graphics whose <see cref="Graphic.EffectiveAlpha"/> is 0 (so whole
    /// faded-out groups), and canvases nested below this one (they are drawn on their own).
    /// </summary>
    public void CollectVisible(ICollection<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Collect(GameObject, into, CanvasGroup.ParentAlpha(GameObject), true);
    }

    private static void Collect(GameObject go, ICollection<Graphic> into, float parentAlpha, bool isRoot)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (!isRoot && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
        {
            return;
        }

        var alpha = CanvasGroup.ApplyOwn(go, parentAlpha, out _);
        if (alpha <= 0f)
        {
            return;
        }

        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic { IsActiveAndEnabled: true } g && g.Color.A * g.Tint.A * alpha > 0f)
            {
                into.Add(g);
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).GameObject, into, alpha, false);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable()
    {
        _enableOrder = ++_enableCounter;
        Insert(this);

        // The pointer needs a dispatcher as soon as there is something to press.
        _ = EventSystem.Current;
    }

    protected override void OnDisable() => ActiveList.Remove(this);

    private static void Insert(Canvas c)
    {
        var i = ActiveList.Count;
        while (i > 0 && Before(c, ActiveList[i - 1]))
        {
            i--;
        }

        ActiveList.Insert(i, c);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a._sortOrder < b._sortOrder || (a._sortOrder == b._sortOrder && a._enableOrder < b._enableOrder);
}
