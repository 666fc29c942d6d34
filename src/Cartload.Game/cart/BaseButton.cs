using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// Base of the level's buttons: finds the button on its object on the first frame; derived buttons
/// then add their click handler.
/// </summary>
public abstract class BaseButton : Behaviour
{
    [NonSerialized] protected Button? _button;

    /// <summary>Shows this button's object; shaped as a bus listener, the payload is ignored.</summary>
    public void EnableObject(object? data) => GameObject.SetActive(true);

    /// <summary>Hides this button's object; shaped as a bus listener, the payload is ignored.</summary>
    public void DisableObject(object? data) => GameObject.SetActive(false);

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no Button to listen to.");
            return;
        }

        _button.OnClick.AddListener(OnClick);
    }

    /// <summary>What a click does.</summary>
    protected abstract void OnClick();
}
