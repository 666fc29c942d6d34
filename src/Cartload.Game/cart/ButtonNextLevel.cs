using System.Globalization;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>Shows the level number; a click asks for the next level (the start-up scene is loaded).</summary>
public sealed class ButtonNextLevel : BaseButton
{
    public Text? _text;

    protected override void OnEnable() => EventManager.StartListening(GameEventType.DID_CREATE_LEVEL, ShowLevel);

    protected override void OnDisable() => EventManager.StopListening(GameEventType.DID_CREATE_LEVEL, ShowLevel);

    protected override void OnClick() => EventManager.EmitEvent(GameEventType.LOAD_NEXT_LEVEL, E.NOTHING);

    private void ShowLevel(object? data)
    {
        if (_text)
        {
            _text!.Value = ((int)data!).ToString(CultureInfo.InvariantCulture);
        }
    }
}
