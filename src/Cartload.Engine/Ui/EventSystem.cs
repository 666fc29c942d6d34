using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// Turns the frame's pointer input into interface events, at step (3) of the frame, after the fixed
/// steps and before the frame callbacks. The touch is mouse button 0 at <see cref="Input.PointerPosition"/>.
/// A press goes to the topmost visible, input-receiving element under the pointer (see
/// <see cref="Raycast"/>); each event goes to the first object from that element up through its
/// parents that has a handler for it. Press, then either a click (released over the element that got
/// the press, with no drag) or, once the pointer has moved <see cref="DragThreshold"/> pixels, begin
/// drag, drag every frame it moves, and end drag at the release. A drag cancels the click.
/// Tests and tools drive it the real way, by writing <see cref="Input.Next"/> before each frame.
/// </summary>
public sealed class EventSystem : IHostSystem
{
    private static EventSystem? _current;

    private readonly PointerEventData _pointer = new();
    private bool _tracking;
    private GameObject? _clickTarget;
    private Vector2 _lastPixel;

    /// <summary>The one event system; made and added to the host the first time it is asked for (a canvas does so when enabled).</summary>
    public static EventSystem Current
    {
        get
        {
            if (_current is null)
            {
                _current = new EventSystem();
                Host.AddSystem(_current);
            }

            return _current;
        }
    }

    /// <summary>Whether pointer events are sent; default true. Turning it off ends a press or drag in progress.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pointer travel in window pixels before a press becomes a drag; default 10.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The touch's state; meaningful while it is pressed.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>True while a press that began on an element is held.</summary>
    public bool IsPressing => _tracking;

    /// <summary>
    /// The topmost element under a window pixel (from the top-left, y down) that receives the pointer,
    /// or null. Screen-space canvases are searched from the highest sort order down, each from the
    /// last-drawn element back; skipped are inactive objects, disabled graphics, graphics with
    /// <see cref="Graphic.RaycastTarget"/> off, elements under a canvas group that does not block
    /// raycasts or whose alpha is 0, and points outside a <see cref="RectMask"/> above.
    /// A graphic whose own colour is transparent still receives: that is how an invisible hit area is made.
    /// </summary>
    public GameObject? Raycast(Vector2 windowPixel) => Raycast(windowPixel, out _);

    public GameObject? Raycast(Vector2 windowPixel, out Canvas? canvas)
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.RenderMode != RenderMode.ScreenSpace)
            {
                continue;
            }

            var p = c.ScreenToCanvas(windowPixel);
            var parentAlpha = CanvasGroup.ParentAlpha(c.GameObject);
            var parentBlocks = c.Transform.Parent is not { } up || CanvasGroup.BlocksRaycastsAt(up.GameObject);
            var hit = RaycastIn(c.GameObject, p, parentAlpha, parentBlocks, true);
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }

        canvas = null;
        return null;
    }

    void IHostSystem.PointerEvents()
    {
        if (!Enabled)
        {
            if (_tracking)
            {
                Finish(click: false);
            }

            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            if (_tracking)
            {
                // A release we never saw (focus lost mid-press): close the old press first.
                Finish(click: false);
            }

            Press();
        }
        else if (_tracking && Input.GetMouseButton(0))
        {
            Move();
        }
        else if (_tracking)
        {
            Release();
        }
    }

    void IHostSystem.Reset()
    {
        if (_current == this)
        {
            _current = null;
        }

        _pointer.Clear();
        _tracking = false;
        _clickTarget = null;
    }

    private void Press()
    {
        var windowPixel = Input.PointerPosition;
        var hit = Raycast(windowPixel, out var canvas);
        _pointer.Clear();
        _pointer.Canvas = canvas;
        _pointer.Button = 0;
        SetPosition(windowPixel, Vector2.Zero);
        _pointer.PressPosition = _pointer.Position;
        _pointer.PressPixelPosition = _pointer.PixelPosition;
        _pointer.PressTime = Time.UnscaledElapsed;
        _pointer.PointerEnter = hit;
        if (hit is null)
        {
            return;
        }

        _tracking = true;
        _pointer.EligibleForClick = true;
        _lastPixel = _pointer.PixelPosition;
        var pressTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _pointer.PointerPress = pressTarget ?? _clickTarget;
        _pointer.PointerDrag = FindHandler<IDragHandler>(hit);
        Send<IPointerDownHandler>(pressTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Move()
    {
        var windowPixel = Input.PointerPosition;
        var pixel = ToPixel(windowPixel);
        var pixelDelta = pixel - _lastPixel;
        _lastPixel = pixel;
        SetPosition(windowPixel, pixelDelta);

        var drag = _pointer.PointerDrag;
        if (!_pointer.Dragging && drag is not null && drag
            && Vector2.Distance(pixel, _pointer.PressPixelPosition) >= DragThreshold)
        {
            _pointer.Dragging = true;
            _pointer.EligibleForClick = false;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            if (_pointer.PointerPress is { } press && press != drag)
            {
                Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
                _pointer.PointerPress = null;
            }
        }

        if (_pointer.Dragging && pixelDelta != Vector2.Zero)
        {
            Send<IDragHandler>(_pointer.PointerDrag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release()
    {
        var windowPixel = Input.PointerPosition;
        var pixel = ToPixel(windowPixel);
        SetPosition(windowPixel, pixel - _lastPixel);
        _lastPixel = pixel;
        _pointer.PointerEnter = Raycast(windowPixel);
        Finish(click: true);
    }

    private void Finish(bool click)
    {
        Send<IPointerUpHandler>(_pointer.PointerPress, static (h, d) => h.OnPointerUp(d));
        if (click && _pointer.EligibleForClick && _clickTarget is not null
            && FindHandler<IPointerClickHandler>(_pointer.PointerEnter) == _clickTarget)
        {
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }

        if (_pointer.Dragging)
        {
            Send<IEndDragHandler>(_pointer.PointerDrag, static (h, d) => h.OnEndDrag(d));
        }

        _pointer.Dragging = false;
        _pointer.EligibleForClick = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _clickTarget = null;
        _tracking = false;
    }

    private void SetPosition(Vector2 windowPixel, Vector2 pixelDelta)
    {
        var canvas = _pointer.Canvas ?? TopScreenCanvas();
        _pointer.Canvas = canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        _pointer.PixelPosition = ToPixel(windowPixel);
        _pointer.PixelDelta = pixelDelta;
        _pointer.Position = _pointer.PixelPosition / scale;
        _pointer.Delta = pixelDelta / scale;
    }

    private static Vector2 ToPixel(Vector2 windowPixel) => new(windowPixel.X, Screen.Height - windowPixel.Y);

    private static Canvas? TopScreenCanvas()
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].RenderMode == RenderMode.ScreenSpace)
            {
                return canvases[i];
            }
        }

        return null;
    }

    private static GameObject? RaycastIn(GameObject go, Vector2 p, float parentAlpha, bool parentBlocks, bool isRoot)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        var list = go.ComponentList;
        var alpha = CanvasGroup.ApplyOwn(go, parentAlpha, out var ignoresParents);
        var blocks = ignoresParents || parentBlocks;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Canvas { IsActiveAndEnabled: true } when !isRoot:
                    // A nested canvas answers for itself in sort order.
                    return null;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    blocks &= g.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } mask when mask.GetComponent<RectTransform>() is { } rt && !rt.GetWorldRect().Contains(p):
                    return null;
            }
        }

        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i).GameObject, p, alpha, blocks, false);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (!blocks || alpha <= 0f)
        {
            return null;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.Raycast(p))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with a live handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T && Receives(list[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Receives(Component c) =>
        c.IsAlive && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.IsActiveAndEnabled);

    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !target)
        {
            return;
        }

        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T handler && Receives(c))
            {
                try
                {
                    call(handler, _pointer);
                }
                catch (Exception e)
                {
                    Host.ReportCallbackError(c, e);
                }
            }
        }
    }
}
