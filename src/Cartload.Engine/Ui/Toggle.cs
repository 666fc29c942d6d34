using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>; the <see cref="Graphic"/> (a check mark or
/// knob) is shown only while on, and <see cref="OnValueChanged"/> reports every change.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;

    /// <summary>Raised with the new value after every change.</summary>
    [field: NonSerialized]
    public event Action<bool>? OnValueChanged;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/> (to show a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == 0 && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    protected override void Awake() => ShowState();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowState();
        if (notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (_graphic is not null && _graphic)
        {
            _graphic.Enabled = _isOn;
        }
    }
}
