using System.Numerics;
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// Places the active children of its object (those with a rect). It lays out when it starts, and
/// after the frame's updates whenever the children, their active flags, its own size or its
/// settings changed since the last layout, so the drawing and the next pointer press see the new
/// places. <see cref="LayoutNow"/> lays out at once. Children are pinned to the group's top-left
/// corner: the group owns their anchors, positions and (for a grid) sizes.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _fitContent;
    [NonSerialized] private int _signature;
    [NonSerialized] private bool _dirty = true;

    /// <summary>Space kept free inside the rect; default none.</summary>
    public Padding Padding
    {
        get => _padding;
        set => Change(ref _padding, value);
    }

    /// <summary>Where the block of children sits when it is smaller than the rect; default upper left.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Change(ref _childAlignment, value);
    }

    /// <summary>Resize the group's own rect along its growing direction to hold every child (scroll content); default false.</summary>
    public bool FitContent
    {
        get => _fitContent;
        set => Change(ref _fitContent, value);
    }

    /// <summary>Lays the children out now.</summary>
    public void LayoutNow()
    {
        _dirty = false;
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }

        var count = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is not null)
            {
                count++;
            }
        }

        var needed = Arrange(rt, count);
        if (_fitContent)
        {
            var size = rt.Rect.Size;
            rt.SizeDelta += new Vector2(GrowsX ? needed.X - size.X : 0, GrowsY ? needed.Y - size.Y : 0);
            if (GrowsX || GrowsY)
            {
                _ = Arrange(rt, count);
            }
        }

        _signature = ComputeSignature(rt);
    }

    /// <summary>Asks for a layout after this frame's updates.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Places <paramref name="count"/> children and returns the size they need including padding.</summary>
    protected abstract Vector2 Arrange(RectTransform rect, int count);

    /// <summary>Whether <see cref="FitContent"/> resizes the width.</summary>
    protected abstract bool GrowsX { get; }

    /// <summary>Whether <see cref="FitContent"/> resizes the height.</summary>
    protected abstract bool GrowsY { get; }

    /// <summary>The i-th child of <paramref name="t"/> if it takes part in the layout.</summary>
    protected static RectTransform? Child(Transform t, int i)
    {
        ArgumentNullException.ThrowIfNull(t);
        var go = t.GetChild(i).GameObject;
        return go.ActiveSelf ? go.GetComponent<RectTransform>() : null;
    }

    /// <summary>Horizontal (0 left, 0.5 centre, 1 right) and vertical (0 top, 0.5 middle, 1 bottom) fractions of an alignment.</summary>
    protected static Vector2 AlignmentFractions(TextAnchor a) => new(
        (int)a % 3 * 0.5f,
        (int)a / 3 * 0.5f);

    /// <summary>Pins a child to the group's top-left and puts its top-left corner at (x, -y) from the group's top-left.</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + (size.X * child.Pivot.X), -y - (size.Y * (1 - child.Pivot.Y)));
    }

    private protected void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }

    protected override void Start() => LayoutNow();

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null && (_dirty || ComputeSignature(rt) != _signature))
        {
            LayoutNow();
        }
    }

    private int ComputeSignature(RectTransform rt)
    {
        var t = Transform;
        var h = new HashCode();
        h.Add(rt.Rect.Size);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(c.GameObject.ActiveSelf);
        }

        return h.ToHashCode();
    }
}
