using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.UI;

/// <summary>Base of screen buttons that bind themselves: at creation it subscribes <see cref="ClickHandler"/> to its button's click.</summary>
public abstract class ButtonClickHandler : Behaviour
{
    /// <summary>The button whose click this handles (set in the asset).</summary>
    public Button? _button;

    [NonSerialized] private Action? _subscribed;

    /// <summary>Runs right after the click is bound, still at creation; empty by default.</summary>
    protected virtual void AwakeAdditional()
    {
    }

    protected abstract void ClickHandler();

    protected override void Awake()
    {
        if (_button)
        {
            _subscribed = ClickHandler;
            _button!.OnClick.AddListener(_subscribed);
        }

        AwakeAdditional();
    }

    protected override void OnDestroy()
    {
        // The button may outlive this handler (it can sit on another object).
        if (_subscribed is not null && _button)
        {
            _button!.OnClick.RemoveListener(_subscribed);
        }

        _subscribed = null;
    }
}
