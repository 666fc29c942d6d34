using System.Numerics;
using Cartload.Engine.Ui;

namespace Cartload.Content.Screens;

/// <summary>One rect's place in each <see cref="WindowShape"/>, and the cells of a grid on it.</summary>
[Serializable]
public sealed class ShapePlace
{
    public RectTransform? _rect;

    public GridLayoutGroup? _grid;

    /// <summary>By <see cref="WindowShape"/>; a shape without a place of its own keeps the built one.</summary>
    public Spot[] _places = new Spot[3];

    public void Apply(WindowShape shape)
    {
        if (_rect is not { IsAlive: true } rt)
        {
            return;
        }

        var spot = _places[(int)shape] is { Set: true } own ? own : _places[0];
        rt.Place(spot.Anchor, spot.Size, spot.Position);
        if (_grid is { IsAlive: true } grid && spot.Cell != Vector2.Zero)
        {
            grid.CellSize = spot.Cell;
        }
    }

    /// <summary>An anchor point, a size and the position from the anchor, canvas units; a grid's cell size, if any.</summary>
    public readonly record struct Spot(Vector2 Anchor, Vector2 Size, Vector2 Position, Vector2 Cell, bool Set)
    {
        public static Spot Of(RectTransform rt, GridLayoutGroup? grid) =>
            new(rt.AnchorMin, rt.SizeDelta, rt.AnchoredPosition, grid?.CellSize ?? Vector2.Zero, true);
    }
}
