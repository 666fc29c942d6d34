using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// Base of elements the player presses (buttons, toggles): an interactable switch and the tints
/// its target graphic takes when normal, pressed and disabled. The tint multiplies the graphic's own
/// colour and is read when the graphic is drawn, so it always matches the current state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, ITintSource
{
    private Graphic? _targetGraphic;
    [NonSerialized] private Graphic? _tinted;
    [NonSerialized] private bool _pressed;

    /// <summary>Whether the element responds; default true. Canvas groups above can also turn it off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (IsActiveAndEnabled)
            {
                BindTint();
            }
        }
    }

    /// <summary>Tint when idle; default white.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while held down; default a light grey.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint when not interactable; default grey at half opacity.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed => _pressed && IsInteractable();

    /// <summary>Interactable, running, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(GameObject);

    Color ITintSource.CurrentTint =>
        !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable() && eventData.Button == 0)
        {
            _pressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected override void OnEnable() => BindTint();

    protected override void OnDisable()
    {
        _pressed = false;
        if (_tinted is not null && _tinted.TintSource == this)
        {
            _tinted.TintSource = null;
        }

        _tinted = null;
    }

    private void BindTint()
    {
        if (_tinted is not null && _tinted.TintSource == this)
        {
            _tinted.TintSource = null;
        }

        _targetGraphic ??= GetComponent<Graphic>();
        _tinted = _targetGraphic;
        if (_tinted is not null)
        {
            _tinted.TintSource = this;
        }
    }
}
