using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Content.Screens;

/// <summary>
/// A screen's arrangements for the window's shape: while its canvas is at least
/// <see cref="_wideFrom"/> units wide the listed rects take their wide places, while it is at least
/// <see cref="_tallFrom"/> units high their tall ones (where they have one), and otherwise the places
/// they were built with. A screen that fills a portrait window's width or a landscape window's
/// height has no room to grow with the interface size; laid out for the window's shape, it has.
/// </summary>
public class ShapeLayout : Behaviour
{
    /// <summary>Canvas width, units, from which the wide places hold.</summary>
    public float _wideFrom = 1800f;

    /// <summary>Canvas height, units, from which the tall places hold (a portrait window's canvas is 1920 high).</summary>
    public float _tallFrom = 1700f;

    public ShapePlace[] _places = [];

    /// <summary>Rebuilt (switched off and on) when the shape changes under it: what lays itself out once, at its start.</summary>
    public Behaviour? _rebuild;

    [NonSerialized] private WindowShape? _applied;

    /// <summary>The shape laid out now; null before the screen first ran under a canvas.</summary>
    public WindowShape? Applied => _applied;

    /// <summary>Declares the place of <paramref name="go"/> in <paramref name="shape"/>; the place it has now holds in the other shapes.</summary>
    public void Place(WindowShape shape, GameObject go, Vector2 anchor, Vector2 size, Vector2 position, Vector2 cell = default)
    {
        ArgumentNullException.ThrowIfNull(go);
        var rt = go.GetComponent<RectTransform>()!;
        var place = Array.Find(_places, p => p._rect == rt);
        if (place is null)
        {
            var grid = go.GetComponent<GridLayoutGroup>();
            place = new ShapePlace { _rect = rt, _grid = grid };
            place._places[0] = ShapePlace.Spot.Of(rt, grid);
            _places = [.. _places, place];
        }

        place._places[(int)shape] = new ShapePlace.Spot(anchor, size, position, cell, true);
    }

    /// <summary>The shape a canvas of this size lays out in.</summary>
    public WindowShape ShapeOf(Vector2 canvas) =>
        canvas.X >= _wideFrom ? WindowShape.Wide : canvas.Y >= _tallFrom ? WindowShape.Tall : WindowShape.Built;

    protected override void OnEnable()
    {
        _applied = null;
        Apply(rebuild: false);
    }

    // Before the frame's layout groups and the interface size see the rects.
    protected override void Update() => Apply(rebuild: true);

    private void Apply(bool rebuild)
    {
        if (GetComponent<RectTransform>()?.FindCanvas() is not { } canvas)
        {
            return;
        }

        var shape = ShapeOf(canvas.Size);
        if (shape == _applied)
        {
            return;
        }

        var first = _applied is null;
        _applied = shape;
        foreach (var place in _places)
        {
            place.Apply(shape);
        }

        if (rebuild && !first)
        {
            Rebuilt();
        }
    }

    /// <summary>Runs after the places changed under a running screen.</summary>
    protected virtual void Rebuilt()
    {
        if (_rebuild is { IsAlive: true, Enabled: true } b)
        {
            b.Enabled = false;
            b.Enabled = true;
        }
    }
}
