using Cartload.Engine.Ui;

namespace Cartload.Content.Screens;

/// <summary>
/// The chest room's and the surprise box's pictures in art/ui (drawn by make_economy_icons.py); one
/// set per start-up scene, like <see cref="ScreenArt"/>.
/// </summary>
internal sealed class ChestRoomArt
{
    public Sprite Chest { get; } = new("ui/chest.png");
    public Sprite ChestOpen { get; } = new("ui/chest_open.png");
    public Sprite Key { get; } = new("ui/key.png");
    public Sprite Coins { get; } = new("ui/coins.png");
    public Sprite Box { get; } = new("ui/box.png");
    public Sprite BoxLid { get; } = new("ui/box_lid.png");
}
