using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.Store;

/// <summary>
/// The store's page strip: the scroll view on the same object moves the pages while the pointer is
/// down; on release the strip glides to a whole page (the next one when the drag went far enough
/// or fast enough). The arrows snap one page. Sits beside a <see cref="ScrollRect"/> and a
/// <see cref="CanvasGroup"/> that keeps the pages from taking clicks while they glide.
/// </summary>
public class StoreScrollSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int _startingIndex;

    public bool _wrapAround;

    /// <summary>Length of the glide to a page, milliseconds of unscaled time; default 200.</summary>
    public float _lerpTimeMilliSeconds = 200f;

    /// <summary>Share of a page width, percent, that a drag must pass to change page; default 5.</summary>
    public float _triggerPercent = 5f;

    /// <summary>Pointer speed, pixels per millisecond, above which any drag changes page; default 1.</summary>
    public float _triggerAcceleration = 1f;

    public Vector2 targetPosition;

    public GameObject? _leftNavigationButton;

    public GameObject? _rightNavigationButton;

    [NonSerialized] private int _actualIndex;
    [NonSerialized] private int _cellIndex;
    [NonSerialized] private ScrollRect? _scrollRect;
    [NonSerialized] private CanvasGroup? _canvasGroup;
    [NonSerialized] private RectTransform? _content;
    [NonSerialized] private Vector2 _cellSize;
    [NonSerialized] private bool _indexChangeTriggered;
    [NonSerialized] private bool _isLerping;
    [NonSerialized] private float _lerpStartedAt;
    [NonSerialized] private Vector2 _releasedPosition;

    /// <summary>Receives every page index set, changed or not.</summary>
    public event Action<int>? OnChangeIndex;

    /// <summary>A drag began or an arrow was pressed.</summary>
    public event Action? OnStartDrag;

    public int CurrentIndex => _actualIndex;

    public bool IsLerping => _isLerping;

    public RectTransform? Content => _content;

    public Vector2 CellSize => _cellSize;

    public void Init()
    {
        _actualIndex = _cellIndex = _startingIndex;
        _scrollRect = GetComponent<ScrollRect>();
        _canvasGroup = GetComponent<CanvasGroup>();
        _content = _scrollRect?.Content;
        _isLerping = false;
        if (_content is null)
        {
            Log.Error("The store's page strip has no scroll content.");
            return;
        }

        _cellSize = _content.GetComponent<GridLayoutGroup>()?.CellSize ?? _content.Rect.Size;
        _content.AnchoredPosition = new Vector2(-(_cellSize.X * _cellIndex), _content.AnchoredPosition.Y);
        var count = LayoutElementCount();
        SetContentSize(count);
        if (_startingIndex < count)
        {
            MoveToIndex(_startingIndex);
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => OnStartDrag?.Invoke();

    public void OnDrag(PointerEventData eventData)
    {
        var speed = MathF.Abs(eventData.PixelDelta.X / (Time.UnscaledDeltaTime * 1000f));
        if (speed > _triggerAcceleration && !float.IsPositiveInfinity(speed))
        {
            _indexChangeTriggered = true;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IndexShouldChangeFromDrag(eventData))
        {
            StartLerp();
            return;
        }

        var direction = eventData.PressPosition.X - eventData.Position.X > 0 ? 1 : -1;
        SnapToIndex(_cellIndex + (direction * CalculateScrollingAmount(eventData)));
    }

    public void SnapToNext()
    {
        OnStartDrag?.Invoke();
        SnapToIndex(_cellIndex + 1);
    }

    public void SnapToPrev()
    {
        OnStartDrag?.Invoke();
        SnapToIndex(_cellIndex - 1);
    }

    public void SnapToIndex(int index)
    {
        var max = CalculateMaxIndex();
        if (!(_wrapAround && max >= 1))
        {
            index = Math.Clamp(index, 0, Math.Max(0, max));
        }

        _actualIndex += index - _cellIndex;
        _cellIndex = index;
        ChangeIndexInvoke(index);
        StartLerp();
    }

    /// <summary>Jumps to a page without gliding; an index out of range keeps the current page and still reports it.</summary>
    public void MoveToIndex(int index)
    {
        if (index < 0 || index > CalculateMaxIndex())
        {
            index = _cellIndex;
        }
        else
        {
            _actualIndex += index - _cellIndex;
            _cellIndex = index;
        }

        ChangeIndexInvoke(index);
        if (_content)
        {
            _content!.AnchoredPosition = CalculateTargetPosition(_cellIndex);
        }
    }

    public void ChangeIndexInvoke(int index)
    {
        UpdateNavigationButtons();
        OnChangeIndex?.Invoke(index);
        StoreEvents.OnChangePageIndex?.Invoke();
    }

    public void UpdateNavigationButtons()
    {
        var count = LayoutElementCount();
        if (_leftNavigationButton)
        {
            _leftNavigationButton!.SetActive(_actualIndex > 0);
        }

        if (_rightNavigationButton)
        {
            _rightNavigationButton!.SetActive(_actualIndex < count - 1);
        }
    }

    /// <summary>Pages: active direct children of the content.</summary>
    public int LayoutElementCount()
    {
        if (!_content)
        {
            return 0;
        }

        var t = _content!.Transform;
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is not null)
            {
                n++;
            }
        }

        return n;
    }

    public int CalculateMaxIndex()
    {
        var view = _scrollRect?.Viewport ?? GetComponent<RectTransform>();
        var visible = view is null || _cellSize.X <= 0f ? 1 : (int)MathF.Floor((view.Rect.Width + 0.01f) / _cellSize.X);
        return LayoutElementCount() - Math.Max(1, visible);
    }

    public void SetContentSize(int count)
    {
        if (_content)
        {
            _content!.SizeDelta = new Vector2(_cellSize.X * count, _content.SizeDelta.Y);
        }
    }

    public Vector2 CalculateTargetPosition(int index) =>
        new(-(_cellSize.X * index), _content ? _content!.AnchoredPosition.Y : 0f);

    public void StartLerp()
    {
        if (!_content)
        {
            return;
        }

        _releasedPosition = _content!.AnchoredPosition;
        targetPosition = CalculateTargetPosition(_cellIndex);
        _lerpStartedAt = Time.UnscaledElapsed;
        if (_canvasGroup)
        {
            _canvasGroup!.BlocksRaycasts = false;
        }

        _isLerping = true;
    }

    public void LerpToElement()
    {
        var ms = (Time.UnscaledElapsed - _lerpStartedAt) * 1000f;
        var t = _lerpTimeMilliSeconds <= 0f ? 1f : Math.Clamp(ms / _lerpTimeMilliSeconds, 0f, 1f);
        var x = _releasedPosition.X + ((targetPosition.X - _releasedPosition.X) * t);
        _content!.AnchoredPosition = new Vector2(x, _content.AnchoredPosition.Y);
    }

    public bool ShouldStopLerp() => MathF.Abs(_content!.AnchoredPosition.X - targetPosition.X) < 0.001f;

    public bool IndexShouldChangeFromDrag(PointerEventData data)
    {
        _ = data;
        if (_indexChangeTriggered)
        {
            _indexChangeTriggered = false;
            return true;
        }

        return DragOffset() * 100f > _triggerPercent;
    }

    public int CalculateScrollingAmount(PointerEventData data)
    {
        _ = data;
        var offset = DragOffset();
        var whole = (int)MathF.Floor(offset);
        if (whole == 0)
        {
            return 1;
        }

        return whole + ((offset - whole) * 100f > _triggerPercent ? 1 : 0);
    }

    /// <summary>Moves the end page to the far side so the strip can go on in the same direction.</summary>
    public void WrapElementAround()
    {
        if (!_content)
        {
            return;
        }

        var t = _content!.Transform;
        if (t.ChildCount == 0)
        {
            return;
        }

        // Children can only be appended, so the order is turned by moving pages to the end.
        if (_cellIndex <= 0)
        {
            for (var i = t.ChildCount - 1; i > 0; i--)
            {
                ToEnd(t, 0);
            }

            _cellIndex += 1;
            _content.AnchoredPosition -= new Vector2(_cellSize.X, 0f);
        }
        else if (_cellIndex >= CalculateMaxIndex())
        {
            ToEnd(t, 0);
            _cellIndex -= 1;
            _content.AnchoredPosition += new Vector2(_cellSize.X, 0f);
        }
    }

    protected override void LateUpdate()
    {
        if (!_isLerping || !_content)
        {
            return;
        }

        LerpToElement();
        if (ShouldStopLerp())
        {
            _isLerping = false;
            if (_canvasGroup)
            {
                _canvasGroup!.BlocksRaycasts = true;
            }
        }
    }

    private static void ToEnd(Transform parent, int index)
    {
        var child = parent.GetChild(index);
        child.SetParent(null, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>How many page widths the content stands away from its cell.</summary>
    private float DragOffset() =>
        _cellSize.X <= 0f || !_content ? 0f : MathF.Abs((_content!.AnchoredPosition.X + (_cellSize.X * _cellIndex)) / _cellSize.X);
}
