namespace CartGame;

/// <summary>A click toggles the chase camera between its placement view and its start view.</summary>
public sealed class CameraChanged : BaseButton
{
    protected override void OnClick() => EventManager.EmitEvent(GameEventType.CAMERA_UNHOOK, E.NOTHING);
}
