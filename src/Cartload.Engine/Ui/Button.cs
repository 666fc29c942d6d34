using Cartload.Engine.Core;
using Cartload.Engine.Services;

namespace Cartload.Engine.Ui;

/// <summary>
/// A pressable element: a click (press and release over it, no drag) raises <see cref="OnClick"/>
/// when it is interactable. Bindings made while building content survive copying; listeners
/// added at run time do not.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private PersistentEvent _onClick = new();

    public PersistentEvent OnClick => _onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != 0 || !IsInteractable())
        {
            return;
        }

        Audio.Play(SoundCue.Click);
        _onClick.Invoke();
    }

    /// <summary>Clicks the button as the pointer would, if it is interactable (keyboard shortcuts, scripted play).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            Audio.Play(SoundCue.Click);
            _onClick.Invoke();
        }
    }
}
