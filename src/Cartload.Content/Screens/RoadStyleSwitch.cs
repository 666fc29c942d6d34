using CartGame;
using Cartload.Content.Levels;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Content.Screens;

/// <summary>
/// The face of the start panel's road-style button: names the road the level is built on, and
/// takes no second press until the level on the other road has been created, so a quick double
/// press cannot switch the style back while the first reload is still under way.
/// </summary>
public sealed class RoadStyleSwitch : Behaviour
{
    public Text? _caption;

    public Button? _button;

    /// <summary>What the button says for a road style.</summary>
    public static string Caption(RoadStyle style) => style == RoadStyle.Meadow ? "MEADOW ROAD" : "CANYON ROAD";

    protected override void OnEnable()
    {
        EventManager.StartListening(GameEventType.DID_CREATE_LEVEL, OnLevelCreated);
        Ready();
    }

    protected override void OnDisable() => EventManager.StopListening(GameEventType.DID_CREATE_LEVEL, OnLevelCreated);

    /// <summary>Bound to the button's click beside the style change itself.</summary>
    public void Hold()
    {
        if (_button)
        {
            _button!.Interactable = false;
        }
    }

    private void OnLevelCreated(object? data) => Ready();

    private void Ready()
    {
        if (_button)
        {
            _button!.Interactable = true;
        }

        if (_caption)
        {
            _caption!.Value = Caption(CartLevelScene.StoredStyle());
        }
    }
}
