using System.Numerics;

namespace Cartload.Engine.Ui;

/// <summary>
/// Lays its children out in one row or one column, in hierarchy order, each keeping its own size,
/// with <see cref="Spacing"/> between them; the block and each child across it follow
/// <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;

    /// <summary>Gap between neighbours, canvas units; default none.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    protected abstract bool Vertical { get; }

    protected override bool GrowsX => !Vertical;

    protected override bool GrowsY => Vertical;

    protected override Vector2 Arrange(RectTransform rect, int count)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var t = Transform;
        var main = 0f;
        var cross = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is { } c)
            {
                var s = c.Rect.Size;
                main += Vertical ? s.Y : s.X;
                cross = MathF.Max(cross, Vertical ? s.X : s.Y);
            }
        }

        main += Math.Max(0, count - 1) * _spacing;
        var size = rect.Rect.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var align = AlignmentFractions(ChildAlignment);
        var pos = Vertical ? (inner.Y - main) * align.Y : (inner.X - main) * align.X;

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is not { } c)
            {
                continue;
            }

            var s = c.Rect.Size;
            if (Vertical)
            {
                PlaceTopLeft(c, Padding.Left + ((inner.X - s.X) * align.X), Padding.Top + pos, s);
                pos += s.Y + _spacing;
            }
            else
            {
                PlaceTopLeft(c, Padding.Left + pos, Padding.Top + ((inner.Y - s.Y) * align.Y), s);
                pos += s.X + _spacing;
            }
        }

        return Vertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }
}
