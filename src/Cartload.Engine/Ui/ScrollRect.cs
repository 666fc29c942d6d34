using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// A scroll view: dragging anywhere inside it (on its items, or on a graphic of the view itself,
/// which may be transparent) moves <see cref="Content"/> within <see cref="Viewport"/>; released, the
/// content coasts and slows down. Content is kept covering the viewport; content smaller than the
/// viewport stays at its top-left. Give the viewport a <see cref="RectMask"/> to clip the content.
/// Runs on unscaled time, so it scrolls in a paused game.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _deceleration = 0.135f;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private bool _movedThisFrame;

    /// <summary>The moving rect, a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window onto the content; null uses this object's rect.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways; default true.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down; default true.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Whether the content keeps moving after release; default true.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the coasting speed left after one second, 0 to 1; default 0.135.</summary>
    public float DecelerationRate
    {
        get => _deceleration;
        set => _deceleration = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the content covering the viewport; default true. Off lets it move freely.</summary>
    public bool Clamped { get; set; } = true;

    /// <summary>Current speed of the content, canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    [field: NonSerialized]
    public event Action<Vector2>? OnValueChanged;

    /// <summary>True between begin drag and end drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// Where the viewport is over the content: x 0 at the content's left end to 1 at its right end,
    /// y 0 at its bottom to 1 at its top; 0 on an axis where the content fits.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetRects(out var view, out var content))
            {
                return Vector2.Zero;
            }

            return new Vector2(Fraction(view.X, content.X, content.Width - view.Width), Fraction(view.Y, content.Y, content.Height - view.Height));
        }

        set
        {
            if (!TryGetRects(out var view, out var content))
            {
                return;
            }

            var n = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            var desired = new Vector2(
                view.X - (n.X * MathF.Max(0, content.Width - view.Width)),
                view.Y - (n.Y * MathF.Max(0, content.Height - view.Height)));
            MoveWorld(desired - content.Min, false);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging)
        {
            return;
        }

        var delta = Mask(eventData.Delta);
        var moved = MoveWorld(delta, true);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            Velocity = Vector2.Lerp(Velocity, moved / dt, MathF.Min(1f, dt * 10f));
        }

        _movedThisFrame = true;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_dragging)
        {
            // A finger held still stops the throw.
            if (!_movedThisFrame)
            {
                Velocity = Vector2.Lerp(Velocity, Vector2.Zero, MathF.Min(1f, dt * 10f));
            }

            _movedThisFrame = false;
            return;
        }

        if (Velocity == Vector2.Zero)
        {
            return;
        }

        if (!Inertia)
        {
            Velocity = Vector2.Zero;
            return;
        }

        Velocity *= MathF.Pow(_deceleration, dt);
        if (Velocity.LengthSquared() < 1f)
        {
            Velocity = Vector2.Zero;
            return;
        }

        var asked = Velocity * dt;
        var moved = MoveWorld(Mask(asked), true);

        // Stop on an axis that ran into its end.
        Velocity = new Vector2(
            MathF.Abs(moved.X - asked.X) > 1e-4f ? 0 : Velocity.X,
            MathF.Abs(moved.Y - asked.Y) > 1e-4f ? 0 : Velocity.Y);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>Moves the content by a canvas-unit offset, clamped if asked; returns the offset applied.</summary>
    private Vector2 MoveWorld(Vector2 delta, bool clamp)
    {
        if (!TryGetRects(out var view, out var content) || Content is null)
        {
            return Vector2.Zero;
        }

        var target = content.Min + delta;
        if (clamp && Clamped)
        {
            target = new Vector2(
                ClampAxis(target.X, content.Width, view.X, view.Width, startAtMax: false),
                ClampAxis(target.Y, content.Height, view.Y, view.Height, startAtMax: true));
        }

        var applied = target - content.Min;
        if (applied == Vector2.Zero)
        {
            return applied;
        }

        // Canvas units to the content's own units: undo the scale above it.
        var local = Content.Rect.Size;
        var scale = new Vector2(
            local.X > 0 && content.Width > 0 ? content.Width / local.X : 1,
            local.Y > 0 && content.Height > 0 ? content.Height / local.Y : 1);
        Content.AnchoredPosition += applied / scale;
        OnValueChanged?.Invoke(NormalizedPosition);
        return applied;
    }

    /// <summary>The content's lowest edge allowed on one axis; content that fits sits at the start (left, or top).</summary>
    private static float ClampAxis(float min, float size, float viewMin, float viewSize, bool startAtMax)
    {
        if (size <= viewSize)
        {
            return startAtMax ? viewMin + viewSize - size : viewMin;
        }

        return Math.Clamp(min, viewMin + viewSize - size, viewMin);
    }

    private static float Fraction(float viewMin, float contentMin, float range) =>
        range <= 1e-4f ? 0f : Math.Clamp((viewMin - contentMin) / range, 0f, 1f);

    private bool TryGetRects(out Rect view, out Rect content)
    {
        var viewport = Viewport ?? GetComponent<RectTransform>();
        if (viewport is null || Content is null || !Content)
        {
            view = default;
            content = default;
            return false;
        }

        view = viewport.GetWorldRect();
        content = Content.GetWorldRect();
        return true;
    }
}
