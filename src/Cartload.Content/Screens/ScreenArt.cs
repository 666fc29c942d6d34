using Cartload.Engine.Ui;

namespace Cartload.Content.Screens;

/// <summary>
/// The screens' pictures in art/ui (drawn by make_icons.py). One set per start-up scene: a renderer
/// keeps its texture on the sprite, and a texture does not outlive its window.
/// </summary>
internal sealed class ScreenArt
{
    public Sprite Coin { get; } = new("ui/coin.png");
    public Sprite Gear { get; } = new("ui/gear.png");
    public Sprite Pause { get; } = new("ui/pause.png");
    public Sprite Play { get; } = new("ui/play.png");
    public Sprite Star { get; } = new("ui/star.png");
    public Sprite SoundOn { get; } = new("ui/sound_on.png");
    public Sprite SoundOff { get; } = new("ui/sound_off.png");
    public Sprite VibrationOn { get; } = new("ui/vibration_on.png");
    public Sprite VibrationOff { get; } = new("ui/vibration_off.png");

    /// <summary>The loading screen's sky, deep at the top and pale at the horizon.</summary>
    public Sprite Sky { get; } = new("ui/sky.png");

    /// <summary>A white rounded bar: its ends stay round when a fill cuts it.</summary>
    public Sprite Pill { get; } = new("ui/pill.png");
}
