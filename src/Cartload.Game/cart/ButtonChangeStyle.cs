namespace CartGame;

/// <summary>A click switches the road style; the level manager rebuilds the level from the other catalogue.</summary>
public sealed class ButtonChangeStyle : BaseButton
{
    protected override void OnClick() => EventManager.EmitEvent(GameEventType.CHANGE_STYLE, E.NOTHING);
}
